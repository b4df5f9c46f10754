using System.Numerics;

namespace BauCua.Engine;

/// <summary>Something drawn as a rectangle centred on its object: a sprite, or a plain colour when there is none.</summary>
public abstract class Graphic : Component
{
    private Sprite? sprite;
    private Color32 color = Color32.White;
    private Vector2 size = Vector2.One;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            var before = sprite;
            sprite = value;
            if (!ReferenceEquals(before, value) && !IsDestroyed)
            {
                value?.AddHolder();
                LetGo(before);
            }
            Changed();
        }
    }

    /// <summary>The tint of the sprite, or the fill when there is no sprite.</summary>
    public Color32 Color
    {
        get => color;
        set
        {
            color = value;
            Changed();
        }
    }

    /// <summary>Width and height in the object's space, before its scale.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    /// <summary>A copy shows the same sprite, so it holds it too.</summary>
    protected override void ResetClonedState() => sprite?.AddHolder();

    private protected override void Discarded() => LetGo(sprite);

    private void LetGo(Sprite? held)
    {
        if (held is not null && held.RemoveHolder() && !held.IsResource && IsAttached)
            Object.Runtime?.SpriteUnshown(held);
    }

    private void Changed()
    {
        if (IsAttached)
            Object.Runtime?.MarkChanged();
    }
}

/// <summary>A sprite drawn in world space, such as a die or the bowl.</summary>
public sealed class SpriteRenderer : Graphic
{
}

/// <summary>A picture or a coloured panel on the canvas.</summary>
public sealed class Image : Graphic
{
}
