using BauCua.Server;

try
{
    await HouseServer.Build(args).RunAsync();
    return 0;
}
catch (HouseServerStartException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
