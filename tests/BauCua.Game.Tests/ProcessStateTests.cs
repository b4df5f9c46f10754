/*
 * Guards the reset that separates one world's static state from the next. One test uses reflection
 * to find game and engine classes whose static fields can change and demands that each is among
 * ProcessState.Holders. The other fills the statics through a real world, resets, and checks that
 * nothing of it can be read. StateHolders and its helpers decide which classes count, so a new
 * static field is judged without a change here.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class ProcessStateTests
{
    [Fact]
    public void Every_class_that_keeps_state_in_static_fields_registers_its_reset()
    {
        var unregistered = new List<string>();
        foreach (var type in StateHolders())
        {
            // A class may register while its static initialisation runs, and one not used yet
            // would not have done so. Forcing it here keeps the result independent of which tests
            // ran earlier; a second call does nothing.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!ProcessState.Holders.Contains(type))
                unregistered.Add(type.ToString());
        }

        Assert.True(unregistered.Count == 0, "static state that no reset reaches, in: " + string.Join(", ", unregistered));
    }

    [Fact]
    public void A_reset_leaves_nothing_of_the_last_world_not_even_its_platform()
    {
        // The balance is not zero, so the zero read after the reset proves that it was cleared.
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 123456);
        Assert.Same(world.Fakes.Platform, Platform.Current);

        ProcessState.Reset();

        Assert.Throws<InvalidOperationException>(() => Platform.Current);
        Assert.Equal(0, MoneyCtrl.getUserMoney());
        Assert.True(MainCtrl.instance.IsEmpty);
        Assert.Empty(BoardCtrl.LIST_MONEYS);
    }

    /// <summary>
    /// The game's and the engine's classes with a static field that can change: one not read-only,
    /// or a read-only collection, unless it is one thread's own or shared by every world on purpose.
    /// Closed generic types count on their own, as each keeps its own statics.
    /// </summary>
    private static IEnumerable<Type> StateHolders()
    {
        // GetTypes yields only open generic definitions, which the filter drops. Closed ones are
        // reached as base types of concrete classes, and Distinct removes bases that several
        // classes share.
        var types = new[] { typeof(ProcessState).Assembly, typeof(GameRuntime).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => BaseTypes(t).Prepend(t))
            .Where(t => !t.ContainsGenericParameters && t != typeof(ProcessState) && !IsCompilerMade(t))
            .Distinct();
        return types.Where(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(CanChange));
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var b = type.BaseType; b is not null; b = b.BaseType)
            yield return b;
    }

    /// <summary>
    /// Looks outward through the declaring types, so a class nested in a generated one is skipped
    /// too.
    /// </summary>
    private static bool IsCompilerMade(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute)) || (type.DeclaringType is { } outer && IsCompilerMade(outer));

    /// <summary>
    /// A read-only list counts because its contents can still change. Arrays are collections as
    /// well and are exempted explicitly, so a read-only int[] is passed over while a reassignable
    /// one counts.
    /// </summary>
    private static bool CanChange(FieldInfo field) =>
        !field.IsLiteral
        && (!field.IsInitOnly || (!field.FieldType.IsArray && typeof(ICollection).IsAssignableFrom(field.FieldType)))
        && !field.IsDefined(typeof(ThreadStaticAttribute))
        && !field.IsDefined(typeof(SharedByEveryWorldAttribute));
}
