using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// A node of the scene graph: a name, a placement relative to its parent, children and components.
/// Positions are in the object's space: world units for the tables' pieces, reference pixels
/// below a <see cref="Canvas"/>. The y axis points up in both.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private string name;
    private Vector3 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private bool shownSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
    {
        this.name = name;
        if (parent is not null)
            SetParent(parent);
    }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    // The engine walks these every frame; a List's own enumerator does not allocate.
    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>Drawn and hit above the rest of its scene (it carries a <see cref="PopupLayer"/>).</summary>
    internal bool IsPopup { get; private set; }

    /// <summary>The clip of its descendants, if it carries one.</summary>
    internal RectMask? Mask { get; private set; }

    /// <summary>The scene this object lives in; null for a template's prototype or a detached object.</summary>
    public Scene? Scene { get; private set; }

    internal GameRuntime? Runtime => Scene?.Runtime;

    /// <summary>True while a <see cref="Destroy"/> waits for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>
    /// Moves this object under <paramref name="parent"/>. The local placement is kept, so the
    /// object keeps its placement relative to the new parent.
    /// </summary>
    public void SetParent(SceneObject? parent)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        if (parent is not null && (ReferenceEquals(parent, this) || parent.IsBelow(this)))
            throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{parent.name}'");

        var wasShown = Shown;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        var newScene = parent?.Scene;
        if (!ReferenceEquals(newScene, Scene))
            MoveToScene(newScene);
        else if (Shown != wasShown)
            ShownChanged(Shown);
        Runtime?.MarkChanged();
    }

    public bool IsBelow(SceneObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
                return true;
        }
        return false;
    }

    public SceneObject? FindChild(string childName)
    {
        foreach (var child in children)
        {
            if (!child.IsDestroyed && child.name == childName)
                return child;
        }
        return null;
    }

    /// <summary>Finds an object by a path of names below this one, such as "dices/dice1".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        var start = 0;
        while (current is not null && start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            current = current.FindChild(path[start..end]);
            if (slash < 0)
                return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The first object named <paramref name="objectName"/> in this subtree, depth first, this one included.</summary>
    public SceneObject? FindInSubtree(string objectName)
    {
        if (!IsDestroyed && name == objectName)
            return this;
        foreach (var child in children)
        {
            var found = child.FindInSubtree(objectName);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The names from the scene root down to this object, joined by "/".</summary>
    public string Path => Parent is null || ReferenceEquals(Parent, Scene?.Root) ? name : $"{Parent.Path}/{name}";

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
            throw new InvalidOperationException("a component belongs to one object");
        component.Object = this;
        components.Add(component);
        IsPopup |= component is PopupLayer;
        Mask ??= component as RectMask;
        Runtime?.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    /// <summary>
    /// Appends the components of type <typeparamref name="T"/> of this object and of its descendants,
    /// depth first; hidden descendants only when <paramref name="includeHidden"/>.
    /// </summary>
    public void GetComponentsInSubtree<T>(List<T> results, bool includeHidden) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                results.Add(match);
        }
        foreach (var child in children)
        {
            if (includeHidden || child.shownSelf)
                child.GetComponentsInSubtree(results, includeHidden);
        }
    }

    // ---------------------------------------------------------------- shown / hidden

    /// <summary>The object's own flag.</summary>
    public bool ShownSelf => shownSelf;

    /// <summary>Shown itself and every ancestor shown.</summary>
    public bool Shown => shownSelf && (Parent is null || Parent.Shown);

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void SetShown(bool value)
    {
        if (shownSelf == value)
            return;
        var parentShown = Parent is null || Parent.Shown;
        shownSelf = value;
        if (parentShown)
            ShownChanged(value);
        Runtime?.MarkChanged();
    }

    private void ShownChanged(bool nowShown)
    {
        if (nowShown && Runtime is { } runtime)
            NotifyEnabled(runtime);
    }

    private void NotifyEnabled(GameRuntime runtime)
    {
        if (!shownSelf || IsDestroyed)
            return;
        foreach (var component in components)
            runtime.Enable(component);
        foreach (var child in children)
            child.NotifyEnabled(runtime);
    }

    // ---------------------------------------------------------------- placement

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Runtime?.MarkChanged();
        }
    }

    /// <summary>Degrees about the forward (z) axis, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Runtime?.MarkChanged();
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Runtime?.MarkChanged();
        }
    }

    public float Rotation => Parent is null ? localRotation : Parent.Rotation + localRotation;

    public Vector2 Scale => Parent is null ? localScale : Parent.Scale * localScale;

    /// <summary>The placement in the space of the scene (world units or canvas pixels).</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scale = Scale;
        var xy = Rotate(new Vector2(local.X * scale.X, local.Y * scale.Y), Rotation);
        var origin = Position;
        return new Vector3(origin.X + xy.X, origin.Y + xy.Y, origin.Z + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = Position;
        var scale = Scale;
        var xy = Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -Rotation);
        return new Vector3(
            scale.X == 0 ? 0 : xy.X / scale.X,
            scale.Y == 0 ? 0 : xy.Y / scale.Y,
            world.Z - origin.Z);
    }

    public Vector3 Up => ToVector3(Rotate(Vector2.UnitY, Rotation));

    public Vector3 Down => -Up;

    public Vector3 Right => ToVector3(Rotate(Vector2.UnitX, Rotation));

    public Vector3 Left => -Right;

    public static Vector3 Forward => Vector3.UnitZ;

    /// <summary>Moves by <paramref name="distance"/> along <paramref name="direction"/> (one of the own axes).</summary>
    public void Move(Vector3 direction, float distance) => Position += direction * distance;

    public void MoveUp(float distance) => Move(Up, distance);

    public void MoveDown(float distance) => Move(Down, distance);

    public void MoveLeft(float distance) => Move(Left, distance);

    public void MoveRight(float distance) => Move(Right, distance);

    public void MoveForward(float distance) => Move(Forward, distance);

    /// <summary>Turns about the own forward axis.</summary>
    public void Rotate(float degrees) => LocalRotation = localRotation + degrees;

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
            return v;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0);

    // ---------------------------------------------------------------- lifetime

    /// <summary>Destroys this object and everything below it at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending)
            return;
        if (Runtime is { } runtime)
        {
            IsDestroyPending = true;
            runtime.QueueDestroy(this);
        }
        else
        {
            DestroyNow();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        Parent?.children.Remove(this);
        Parent = null;
        DestroySubtree();
    }

    internal void DestroySubtree()
    {
        MarkDestroyed();
        foreach (var component in components)
            component.DestroyedBy(Runtime);
        foreach (var child in children)
            child.DestroySubtree();
    }

    private void MoveToScene(Scene? scene)
    {
        Scene = scene;
        if (scene is not null)
        {
            foreach (var component in components)
                scene.Runtime.Register(component);
        }
        foreach (var child in children)
            child.MoveToScene(scene);
    }

    internal void AttachAsRoot(Scene scene) => Scene = scene;

    internal void MarkDestroyedRoot() => MarkDestroyed();

    public override string ToString() => $"{name} (SceneObject)";
}
