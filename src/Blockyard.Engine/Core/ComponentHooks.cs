using System.Reflection;

namespace Blockyard.Engine;

/// <summary>The per-frame hooks a component type has its own body for; the others are empty and are not called.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    Gui = 2,
}

/// <summary>Which hooks each component type overrides, looked up once per type.</summary>
internal sealed class ComponentHookTable
{
    private readonly Dictionary<Type, ComponentHooks> known = new();

    public ComponentHooks Of(Type type)
    {
        if (known.TryGetValue(type, out var hooks)) return hooks;
        hooks = (Overrides(type, "OnFrame") ? ComponentHooks.Frame : 0) | (Overrides(type, "OnGui") ? ComponentHooks.Gui : 0);
        known.Add(type, hooks);
        return hooks;
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)?.DeclaringType != typeof(Component);
}
