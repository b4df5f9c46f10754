namespace BauCua.Engine;

/// <summary>
/// A reference that reads as empty once its target has been destroyed or its scene has closed.
/// Process-wide fields that point at scene objects are declared with this type, so a stale
/// object from an earlier scene can never be used by mistake.
/// </summary>
public readonly struct Ref<T> : IEquatable<Ref<T>> where T : EngineObject
{
    private readonly T? target;

    public Ref(T? target) => this.target = target;

    public static Ref<T> Empty => default;

    /// <summary>The target, or null when nothing is held or the target is destroyed.</summary>
    public T? Value => target is { IsDestroyed: false } ? target : null;

    public bool IsEmpty => target is null || target.IsDestroyed;

    /// <summary>What was stored, destroyed or not; for diagnostics and identity checks only.</summary>
    public T? Raw => target;

    public bool TryGet([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
    {
        value = Value;
        return value is not null;
    }

    public static implicit operator Ref<T>(T? target) => new(target);

    public bool Equals(Ref<T> other) => ReferenceEquals(Value, other.Value);

    public override bool Equals(object? obj) => obj is Ref<T> other && Equals(other);

    public override int GetHashCode() => Value?.GetHashCode() ?? 0;

    public static bool operator ==(Ref<T> left, Ref<T> right) => left.Equals(right);

    public static bool operator !=(Ref<T> left, Ref<T> right) => !left.Equals(right);

    public override string ToString() => Value?.ToString() ?? "null";
}
