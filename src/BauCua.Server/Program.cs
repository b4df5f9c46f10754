/*
 * Runs the draws command if the first argument names it, otherwise the web server until shutdown.
 */
using BauCua.Server;

if (args.Length > 0 && args[0] == DrawsCommand.Name)
    return await DrawsCommand.RunAsync(args[1..], Console.Out, Console.Error);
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
