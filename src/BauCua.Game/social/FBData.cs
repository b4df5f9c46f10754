namespace BauCua.Game;

/// <summary>The player's profile at the social network: filled from the "/me" answer by name, the picture URL added after.</summary>
public sealed record FBData
{
    public string id = "";
    public string name = "";
    public string avatar = "";
}
