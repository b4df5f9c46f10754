using System.Collections;
using System.Reflection;
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class TemplateCloneTests
{
    /// <summary>
    /// A clone whose component still points into its template would act on the template's objects
    /// (hidden, never drawn), so a button or a label of the copy would seem dead. Every template the
    /// game registers is cloned and every reference its components hold is looked at.
    /// </summary>
    [Fact]
    public void No_clone_of_any_template_points_back_into_its_template()
    {
        var world = GameWorld.Start();
        var resources = world.Runtime.Resources;
        var templates = resources.Paths.Select(resources.Load<Template>).OfType<Template>().ToList();
        Assert.NotEmpty(templates);

        var leaks = new List<string>();
        foreach (var template in templates)
        {
            var inTemplate = TreeOf(template.Prototype);
            var copy = world.Runtime.Clone(template);
            foreach (var component in ComponentsOf(copy))
            {
                foreach (var (field, value) in References(component))
                {
                    if (inTemplate.Contains(value))
                        leaks.Add($"{template.Path}: {component.GetType().Name}.{field} -> {value}");
                }
            }
            copy.Destroy();
        }

        Assert.True(leaks.Count == 0, "references left in the template:\n" + string.Join("\n", leaks));
    }

    private static HashSet<object> TreeOf(SceneObject root)
    {
        var objects = new HashSet<object>(ReferenceEqualityComparer.Instance) { root };
        foreach (var component in root.Components)
            objects.Add(component);
        foreach (var child in root.Children)
            objects.UnionWith(TreeOf(child));
        return objects;
    }

    private static IEnumerable<Component> ComponentsOf(SceneObject root) =>
        root.Components.Concat(root.Children.SelectMany(ComponentsOf));

    /// <summary>Each object a component's fields reach: directly, through a collection, or as a delegate's target.</summary>
    private static IEnumerable<(string Field, object Value)> References(Component component)
    {
        for (var type = component.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                switch (field.GetValue(component))
                {
                    case EngineObject one:
                        yield return (field.Name, one);
                        break;
                    case Delegate { Target: { } target }:
                        yield return (field.Name, target);
                        break;
                    case IEnumerable many and not string:
                        foreach (var item in many)
                        {
                            if (item is EngineObject inner)
                                yield return (field.Name, inner);
                        }
                        break;
                }
            }
        }
    }
}
