using System.Globalization;

namespace BauCua.Engine;

/// <summary>
/// A line of text the player types into. A tap gives it the focus; the focused field takes the
/// letters the window reports, Backspace deletes the last letter, Tab moves the focus to
/// <see cref="Next"/>, Enter presses <see cref="Confirm"/> and Escape presses <see cref="Cancel"/>.
/// Its text shows on <see cref="Label"/>, as dots when <see cref="Masked"/>, with a caret while focused.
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
        }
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
