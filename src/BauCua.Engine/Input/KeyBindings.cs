namespace BauCua.Engine;

/// <summary>
/// What the keys do. A key either taps a scene object, exactly as a click on its centre would
/// (so a popup lying over it swallows the key as it would the click), or runs an action that
/// is no tap, such as a host's full-screen switch. A binding made by a component lasts while
/// that component's object is shown and alive; the most recent live binding of a key wins.
/// </summary>
public sealed class KeyBindings
{
    private readonly List<Binding> bindings = new(32);

    /// <summary>Makes <paramref name="key"/> tap the object <paramref name="target"/> names when the key is pressed; null taps nothing.</summary>
    public void BindTap(Key key, Func<SceneObject?> target, Component? owner = null) =>
        Add(new Binding(key, owner, target, null));

    /// <summary>Makes <paramref name="key"/> run <paramref name="action"/>; for what no tap does.</summary>
    public void BindAction(Key key, Action action, Component? owner = null) =>
        Add(new Binding(key, owner, null, action));

    /// <summary>The number of bindings kept, live or not yet dropped.</summary>
    internal int Count => bindings.Count;

    private void Add(Binding binding)
    {
        // A closed scene's bindings hold its objects; drop them before they pile up over many visits.
        bindings.RemoveAll(static b => b.Owner is { IsDestroyed: true });
        bindings.Add(binding);
    }

    /// <summary>The live binding of <paramref name="key"/>, latest first; bindings of destroyed owners are dropped.</summary>
    internal Binding? Find(Key key)
    {
        for (var i = bindings.Count - 1; i >= 0; i--)
        {
            var binding = bindings[i];
            if (binding.Owner is { IsDestroyed: true })
            {
                bindings.RemoveAt(i);
                continue;
            }
            if (binding.Key == key && (binding.Owner is null || binding.Owner.Object.Shown))
                return binding;
        }
        return null;
    }

    internal sealed record Binding(Key Key, Component? Owner, Func<SceneObject?>? Target, Action? Action);
}
