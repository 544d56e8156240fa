using System.Reflection;

namespace Risefall.Platform;

/// <summary>Marks a static method that puts a class's statics back to their start values. The host runs
/// every such method when it is disposed, so the next game in the same process starts clean.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetStaticsAttribute : Attribute
{
}

public static class StaticReset
{
    private static MethodInfo[]? methods;

    public static void ResetAll()
    {
        methods ??= typeof(StaticReset).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(m => m.GetCustomAttribute<ResetStaticsAttribute>() is not null && m.GetParameters().Length == 0)
            .ToArray();
        foreach (var m in methods)
        {
            m.Invoke(null, null);
        }
    }
}
