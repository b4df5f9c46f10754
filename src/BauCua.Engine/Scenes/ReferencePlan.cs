using System.Collections.Concurrent;
using System.Reflection;

namespace BauCua.Engine;

/// <summary>
/// Points every reference a cloned component holds into its own tree at the copy: each field that
/// holds a scene object or a component, and each list or array of them, found once per type by
/// reflection. A component written later needs nothing of its own for its references to follow a
/// clone, so none can be forgotten.
/// </summary>
internal static class ReferencePlan
{
    private delegate void Step(Component copy, CloneMap map);

    [SharedByEveryWorld]
    private static readonly ConcurrentDictionary<Type, Step[]> Plans = new();

    public static void Remap(Component copy, CloneMap map)
    {
        foreach (var step in Plans.GetOrAdd(copy.GetType(), Make))
            step(copy, map);
    }

    private static Step[] Make(Type type)
    {
        var steps = new List<Step>();
        for (var declaring = type; declaring is not null && declaring != typeof(Component); declaring = declaring.BaseType)
        {
            foreach (var field in declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (StepFor(field) is { } step)
                    steps.Add(step);
            }
        }
        return [.. steps];
    }

    private static Step? StepFor(FieldInfo field)
    {
        var type = field.FieldType;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return (copy, map) => field.SetValue(copy, map.Remap((EngineObject?)field.GetValue(copy)));
        if (type.IsArray && typeof(EngineObject).IsAssignableFrom(type.GetElementType()))
            return (copy, map) => field.SetValue(copy, RemappedArray((Array?)field.GetValue(copy), map));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && typeof(EngineObject).IsAssignableFrom(type.GetGenericArguments()[0]))
            return (copy, map) => field.SetValue(copy, RemappedList((System.Collections.IList?)field.GetValue(copy), type, map));
        return null;
    }

    // A copy gets collections of its own: the original's list or array is shared until now, and must keep pointing at the original's objects.
    private static Array? RemappedArray(Array? items, CloneMap map)
    {
        if (items is null)
            return null;
        var copy = Array.CreateInstance(items.GetType().GetElementType()!, items.Length);
        for (var i = 0; i < items.Length; i++)
            copy.SetValue(map.Remap((EngineObject?)items.GetValue(i)), i);
        return copy;
    }

    private static System.Collections.IList? RemappedList(System.Collections.IList? items, Type listType, CloneMap map)
    {
        if (items is null)
            return null;
        var copy = (System.Collections.IList)Activator.CreateInstance(listType, items.Count)!;
        foreach (var item in items)
            copy.Add(map.Remap((EngineObject?)item));
        return copy;
    }
}
