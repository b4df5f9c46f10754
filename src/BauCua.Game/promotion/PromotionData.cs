namespace BauCua.Game;

/// <summary>The promotion feed: the maker's games in the order they are promoted.</summary>
public sealed class PromotionData
{
    /// <summary>Carried in the feed; a changed feed is told by its whole text instead.</summary>
    public string hash = "";

    /// <summary>Null when the feed has no such list: then it is no feed at all.</summary>
    public List<PromotionGame>? games;
}

/// <summary>One of the maker's games and its store listings.</summary>
public sealed class PromotionGame
{
    /// <summary>"baucua" is this game itself, which is never promoted.</summary>
    public string name = "";

    /// <summary>Only the first listing is promoted.</summary>
    public List<PromotionItem> items = [];
}

/// <summary>A promoted app: its store package and where its picture comes from.</summary>
public sealed class PromotionItem
{
    /// <summary>The store package; also the key of its picture and the name of its button.</summary>
    public string packageName = "";

    /// <summary>A sprite of the app's resources, used when <see cref="url"/> is empty.</summary>
    public string image = "";

    /// <summary>Carried in the feed; not shown.</summary>
    public string hotImage = "";

    /// <summary>The picture's web address; when set, the picture is downloaded and cached.</summary>
    public string url = "";
}
