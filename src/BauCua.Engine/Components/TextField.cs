using System.Globalization;

namespace BauCua.Engine;

/// <summary>
/// A line of text the player types into. A tap gives it the focus; the focused field takes the
/// letters the window reports, Backspace deletes the last letter, Tab moves the focus to
/// <see cref="Next"/>, Enter presses <see cref="Confirm"/> and Escape presses <see cref="Cancel"/>.
/// Its text shows on <see cref="Label"/>, as dots when <see cref="Masked"/>, with a caret while focused.
/// Paste adds the clipboard's first line (or hands it whole to <see cref="Pasting"/>); Copy puts the
/// text on the clipboard: the caret stays at the end, so the whole line is what is selected. A masked
/// field is never copied.
/// </summary>
public sealed class TextField : Component
{
    private const string Caret = "|";
    private const char Dot = '•';

    private string text = "";

    public TextLabel? Label;
    public TextField? Next;
    public Button? Confirm;
    public Button? Cancel;
    public bool Masked;

    /// <summary>Sees the clipboard's text before the field does; returns true when it took it, and the field adds nothing.</summary>
    public Func<string, bool>? Pasting;

    /// <summary>The most letters the field takes; more are ignored.</summary>
    public int MaxLength = 64;

    public string Text
    {
        get => text;
        set
        {
            text = value;
            Refresh();
        }
    }

    public bool Focused => IsAttached && Object.Runtime?.FocusedField == this;

    public void Focus() => Runtime.FocusedField = this;

    public override void OnStart() => Refresh();

    public override void OnTap() => Focus();

    internal void Receive(InputState.KeyStroke stroke)
    {
        switch (stroke.Key)
        {
            case null when stroke.CodePoint > 0:
                if (new StringInfo(text).LengthInTextElements < MaxLength)
                    Text = text + char.ConvertFromUtf32(stroke.CodePoint);
                break;
            case Key.Backspace:
                if (text.Length > 0)
                    Text = text[..StringInfo.ParseCombiningCharacters(text)[^1]];
                break;
            case Key.Tab:
                if (Next is { IsDestroyed: false } next && next.Object.Shown)
                    next.Focus();
                break;
            case Key.Enter:
                Confirm?.Press();
                break;
            case Key.Escape:
                Cancel?.Press();
                break;
            case Key.Paste:
                Paste(Runtime.Clipboard.Text ?? "");
                break;
            case Key.Copy:
                if (!Masked && text.Length > 0)
                    Runtime.Clipboard.Text = text;
                break;
        }
    }

    private void Paste(string pasted)
    {
        if (Pasting?.Invoke(pasted) == true)
            return;
        var line = pasted.AsSpan();
        if (line.IndexOfAny('\r', '\n') is >= 0 and var end)
            line = line[..end];
        var room = MaxLength - new StringInfo(text).LengthInTextElements;
        var added = new System.Text.StringBuilder();
        var letters = StringInfo.GetTextElementEnumerator(line.ToString());
        while (room > 0 && letters.MoveNext())
        {
            var letter = letters.GetTextElement();
            // A tab, another control character or half a surrogate pair is nothing a field shows.
            if (letter.Any(char.IsControl) || letter.Length == 1 && char.IsSurrogate(letter[0]))
                continue;
            added.Append(letter);
            room--;
        }
        if (added.Length > 0)
            Text = text + added;
    }

    /// <summary>Shows the text, or its dots, and the caret when focused.</summary>
    internal void Refresh()
    {
        if (Label is null)
            return;
        var shown = Masked ? new string(Dot, new StringInfo(text).LengthInTextElements) : text;
        Label.Text = Focused ? shown + Caret : shown;
    }
}
