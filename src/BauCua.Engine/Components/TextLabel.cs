using System.Numerics;
using System.Text;

namespace BauCua.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Text laid out in a box centred on its object: one line, or lines wrapped inside the box.</summary>
public sealed class TextLabel : Component
{
    private string text = "";
    private byte[] utf8 = [0];
    private Color32 color = Color32.White;
    private float fontSize = 24;
    private Vector2 box = new(200, 40);
    private TextAlign align = TextAlign.Center;
    private bool wrap;
    private bool shadow;

    public string Text
    {
        get => text;
        set
        {
            if (text == value)
                return;
            text = value;
            utf8 = ToUtf8(value);
            Changed();
        }
    }

    /// <summary>The text as NUL-terminated UTF-8, kept so a drawing host need not encode it every frame.</summary>
    public ReadOnlySpan<byte> Utf8 => utf8;

    public Color32 Color
    {
        get => color;
        set
        {
            color = value;
            Changed();
        }
    }

    /// <summary>Height of a line in the object's space.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            fontSize = value;
            Changed();
        }
    }

    /// <summary>The box the text is aligned in, in the object's space.</summary>
    public Vector2 Box
    {
        get => box;
        set
        {
            box = value;
            Changed();
        }
    }

    public TextAlign Align
    {
        get => align;
        set
        {
            align = value;
            Changed();
        }
    }

    /// <summary>
    /// Breaks the text into lines that fit the box's width (see <see cref="TextLines"/>), each aligned
    /// as <see cref="Align"/> says, the block centred vertically. Off, the text is one line.
    /// </summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            Changed();
        }
    }

    /// <summary>Draws a darker copy behind the text so it reads on busy backgrounds.</summary>
    public bool Shadow
    {
        get => shadow;
        set
        {
            shadow = value;
            Changed();
        }
    }

    /// <summary>Counts the changes to how the label looks, so a host can tell it from the one it drew without comparing texts.</summary>
    public int Version { get; private set; }

    private static byte[] ToUtf8(string value)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        return bytes;
    }

    private void Changed()
    {
        Version++;
        if (IsAttached)
            Object.Runtime?.MarkChanged();
    }

    public override string ToString() => $"{(IsAttached ? Object.Name : "")} (TextLabel)";
}
