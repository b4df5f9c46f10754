namespace BauCua.Contracts;

/// <summary>
/// What a seat may say across the table: a reaction or one of the set phrases, by its wire name.
/// There is no free text, so there is nothing to moderate; anything else is refused.
/// </summary>
public static class TableVoice
{
    /// <summary>🎉 😂 😮 😡 🙏 💰, in the order the game shows them.</summary>
    public static readonly IReadOnlyList<string> Reactions = ["cheer", "laugh", "wow", "angry", "pray", "money"];

    /// <summary>The set phrases by wire name, with the words every seat sees.</summary>
    public static readonly IReadOnlyList<(string Name, string Text)> Phrases =
    [
        ("shake", "Lắc đi!"),
        ("open", "Mở bát đi!"),
        ("lucky", "Hên quá!"),
        ("unlucky", "Xui quá!"),
        ("again", "Chơi ván nữa nhé?"),
    ];

    /// <summary>Where a reaction stands in <see cref="Reactions"/>; -1 for anything else.</summary>
    public static int ReactionIndex(string? voice)
    {
        for (var i = 0; i < Reactions.Count; i++)
        {
            if (Reactions[i] == voice)
                return i;
        }
        return -1;
    }

    public static bool IsReaction(string? voice) => ReactionIndex(voice) >= 0;

    /// <summary>The words of a set phrase, or null when <paramref name="voice"/> is none.</summary>
    public static string? PhraseText(string? voice)
    {
        foreach (var (name, text) in Phrases)
        {
            if (name == voice)
                return text;
        }
        return null;
    }

    public static bool IsKnown(string? voice) => IsReaction(voice) || PhraseText(voice) is not null;
}

/// <param name="IntentId">As every intention's id.</param>
/// <param name="Voice">One of <see cref="TableVoice"/>'s names.</param>
public sealed record SpeakIntent(string IntentId, string Voice);

/// <summary>A seat said something: sent to every connection at the table, the speaker's included.</summary>
public sealed record SeatVoice(string Code, int Seat, string Voice);
