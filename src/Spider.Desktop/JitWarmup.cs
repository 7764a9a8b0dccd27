using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Spider.Desktop;

/// <summary>
/// Compiles the game's own methods on a worker while the loading scene waits, so that the frame that opens
/// the table does not stop to compile the code that builds and starts it. Nothing to do in a native build.
/// </summary>
internal static class JitWarmup
{
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only warms what is there: a method trimmed away is never called.")]
    public static void Run(Assembly assembly, Func<bool> stop)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var method in Methods(type, all))
            {
                if (stop()) return;
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException)
                {
                    // Some methods cannot be compiled alone (open generics, say); they compile when first called.
                }
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only warms what is there: a method trimmed away is never called.")]
    private static IEnumerable<MethodBase> Methods(Type type, BindingFlags flags) =>
        type.GetMethods(flags).Cast<MethodBase>().Concat(type.GetConstructors(flags));
}
