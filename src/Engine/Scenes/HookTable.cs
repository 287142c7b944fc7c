/*
 * Turns a component type into a bit mask of the hooks it overrides plus its run order.
 * Component.Attach calls For, which answers from a shared cache or has Inspect build the entry by
 * reflection, and copies both values onto the instance. Component.Has then tests the mask.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ostravel.Engine;

/// <summary>
/// Which hooks each component type overrides and where it runs within a hook.
/// Reflection runs once per type; the frame loop only reads the cached answer.
/// </summary>
internal static class HookTable
{
    internal readonly record struct Entry(Hooks Hooks, int RunOrder);

    private static readonly ConcurrentDictionary<Type, Entry> entries = new();

    /// <summary>
    /// A hook missing from this table never gets its bit, so Has reports false for it even on types
    /// that override it.
    /// </summary>
    private static readonly (string Method, Hooks Hook)[] methods =
    [
        (nameof(Component.OnCreate), Hooks.Create),
        (nameof(Component.OnEnable), Hooks.Enable),
        (nameof(Component.OnDisable), Hooks.Disable),
        (nameof(Component.OnFirstFrame), Hooks.FirstFrame),
        (nameof(Component.OnFrame), Hooks.Frame),
        (nameof(Component.OnLateFrame), Hooks.LateFrame),
        (nameof(Component.OnPhysicsStep), Hooks.PhysicsStep),
        (nameof(Component.OnContactBegin), Hooks.ContactBegin),
        (nameof(Component.OnTriggerEnter), Hooks.TriggerEnter),
        (nameof(Component.OnDestroy), Hooks.Destroy),
        (nameof(Component.OnApplicationPause), Hooks.ApplicationPause),
        (nameof(Component.OnApplicationFocus), Hooks.ApplicationFocus),
        (nameof(Component.OnApplicationQuit), Hooks.ApplicationQuit),
        (nameof(Component.OnReuse), Hooks.Reuse),
    ];

    /// <summary>
    /// Threads racing on a new type may both run Inspect; it only reads metadata, so their entries
    /// are equal.
    /// </summary>
    public static Entry For(Type type) => entries.GetOrAdd(type, Inspect);

    private static Entry Inspect(Type type)
    {
        var hooks = Hooks.None;
        // NonPublic is needed because the hooks are protected internal.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, hook) in methods)
        {
            var method = type.GetMethod(name, flags);
            // An override inherited from an intermediate base class counts too. Camera overrides
            // OnEnable and OnDisable, giving 2 | 4 = 6.
            if (method != null && method.DeclaringType != typeof(Component))
                hooks |= hook;
        }
        var order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        return new Entry(hooks, order);
    }
}
