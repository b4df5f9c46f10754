namespace BauCua.Server;

/// <summary>Where the server keeps its files, from the settings or else from the system's place for per-user data.</summary>
internal sealed record ServerFolders(string Data, string FeedPath, string Pictures)
{
    public const string DefaultFolderName = "baucua-server";

    public string SqlitePath => Path.Combine(Data, "house.db");

    public static ServerFolders From(HouseServerOptions options)
    {
        var data = options.Storage.DataFolder.Length > 0 ? options.Storage.DataFolder : Path.Combine(UserDataHome(), DefaultFolderName);
        var feed = options.Promotions.FeedPath.Length > 0 ? options.Promotions.FeedPath : Path.Combine(data, "promotions", "promo.txt");
        var pictures = options.Promotions.PicturesFolder.Length > 0 ? options.Promotions.PicturesFolder : Path.Combine(data, "promotions", "img");
        return new ServerFolders(Path.GetFullPath(data), Path.GetFullPath(feed), Path.GetFullPath(pictures));
    }

    private static string UserDataHome()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // The freedesktop rules say a relative XDG_DATA_HOME is to be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return xdg is { Length: > 0 } && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }
}
