/*
 * Cloning takes two passes over one map: CopyNode builds the new tree and pairs originals with
 * copies, then RemapNode walks that tree and redirects its components' references.
 */
namespace BauCua.Engine;

internal static class Cloning
{
    /// <summary>Copies an object tree with its components; the copy is detached until parented.</summary>
    public static SceneObject CopyTree(SceneObject source)
    {
        var map = new CloneMap();
        var copy = CopyNode(source, map);
        // Must follow the full copy: a component may refer to a later sibling, which has no copy
        // to point at until then.
        RemapNode(copy, map);
        return copy;
    }

    private static SceneObject CopyNode(SceneObject source, CloneMap map)
    {
        var copy = new SceneObject(source.Name)
        {
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        copy.SetShown(source.ShownSelf);
        map.Add(source, copy);
        foreach (var component in source.Components)
            copy.AddComponent(component.CloneFor(map));
        foreach (var child in source.Children)
        {
            // A skipped child gets no pair in the map, so a cloned reference to it keeps pointing
            // at the original.
            if (!child.IsDestroyed)
                CopyNode(child, map).SetParent(copy);
        }
        return copy;
    }

    private static void RemapNode(SceneObject node, CloneMap map)
    {
        foreach (var component in node.Components)
            ReferencePlan.Remap(component, map);
        foreach (var child in node.Children)
            RemapNode(child, map);
    }
}
