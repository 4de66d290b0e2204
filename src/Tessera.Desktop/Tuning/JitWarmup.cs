using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Tuning;

/// <summary>
/// Compiles the code of the first frame on workers while the window opens, so the main thread
/// finds it ready instead of waiting on the JIT mid-frame. Where code is compiled ahead of time
/// (the published release) there is nothing to do and nothing is done.
/// </summary>
internal static class JitWarmup
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every method of the types; the number prepared.</summary>
    public static int Prepare(IEnumerable<Type> types) => Prepare(types, _ => true);

    /// <summary>The methods <paramref name="wanted"/> picks of every type in <paramref name="assembly"/> that derives from <paramref name="baseType"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only runs with a JIT, never in a trimmed build; a type trimmed away needs no compiling.")]
    public static int PrepareDerived(Assembly assembly, Type baseType, Func<MethodBase, bool> wanted)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!RuntimeFeature.IsDynamicCodeCompiled) return 0;
        return Prepare(assembly.GetTypes().Where(t => t.IsSubclassOf(baseType)), wanted);
    }

    /// <summary>Every method of the types <paramref name="wanted"/> picks in the assemblies; the number prepared.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only runs with a JIT, never in a trimmed build; a type trimmed away needs no compiling.")]
    public static int PrepareAll(Assembly[] assemblies, Func<Type, bool> wanted)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentNullException.ThrowIfNull(wanted);
        if (!RuntimeFeature.IsDynamicCodeCompiled) return 0;
        return Prepare(assemblies.SelectMany(a => a.GetTypes()).Where(wanted), _ => true);
    }

    /// <summary>
    /// The collections the types keep in their fields, made for particular types (a list of
    /// items, a dictionary from names to sprites): precompiled code cannot hold those where the
    /// collection is the runtime's and the items are the game's, so they wait on the JIT otherwise.
    /// With their enumerators; the types' own methods are not included.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only runs with a JIT, never in a trimmed build; a field trimmed away holds nothing to compile.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only runs with a JIT, never in a trimmed build.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only runs with a JIT, where every generic type can be made.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Only runs with a JIT, never in a trimmed build, and only with the arguments of a type that exists.")]
    public static IEnumerable<Type> CollectionsOf(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var found = new HashSet<Type>();
        if (!RuntimeFeature.IsDynamicCodeCompiled) return found;
        foreach (var type in types)
        {
            foreach (var field in type.GetFields(Everything))
            {
                var held = field.FieldType;
                if (!held.IsConstructedGenericType || held.ContainsGenericParameters || held.Namespace != typeof(List<>).Namespace) continue;
                if (!found.Add(held)) continue;
                var arguments = held.GetGenericArguments();
                foreach (var nested in held.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public))
                {
                    if (nested.GetGenericArguments().Length == arguments.Length) found.Add(nested.MakeGenericType(arguments));
                }
            }
        }
        return found;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only runs with a JIT, never in a trimmed build; a method trimmed away needs no compiling.")]
    public static int Prepare(IEnumerable<Type> types, Func<MethodBase, bool> wanted)
    {
        ArgumentNullException.ThrowIfNull(types);
        ArgumentNullException.ThrowIfNull(wanted);
        if (!RuntimeFeature.IsDynamicCodeCompiled) return 0;
        var prepared = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
                    || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || !wanted(method))
                    continue;
                try
                {
                    // A method of a generic type made for particular types is prepared for those.
                    if (type.IsConstructedGenericType)
                        RuntimeHelpers.PrepareMethod(method.MethodHandle, [.. type.GetGenericArguments().Select(a => a.TypeHandle)]);
                    else
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException)
                {
                    // A method the runtime cannot prepare ahead is simply compiled on its first call.
                }
            }
        }
        return prepared;
    }
}
