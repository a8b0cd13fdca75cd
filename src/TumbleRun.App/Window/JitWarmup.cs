using System.Reflection;
using System.Runtime.CompilerServices;

namespace TumbleRun.App;

/// <summary>
/// Compiles the game's own code on a background thread once play first shows (the window
/// starts it): code nothing has run yet (the finish, the screens) would otherwise compile on
/// first use, in a frame, as the switch to play and the first play frames once did (100–340 ms
/// before the build was precompiled). Generic code is compiled in its shared form (for
/// reference types). Compiling runs nothing: the window and its graphics context are not
/// touched from this thread.
/// </summary>
internal static class JitWarmup
{
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "jit warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private const string Kept = "only compiles the code a trimmed program still has";

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Compiling what the trimmer kept needs nothing kept for it: a member it took out is not compiled.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Kept)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2055", Justification = Kept)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2065", Justification = Kept)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Kept)]
    private static void Run(Assembly[] assemblies)
    {
        var closed = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var declared in types)
            {
                var type = declared;
                if (type.IsGenericTypeDefinition)
                {
                    if (SharedArguments(type.GetGenericArguments()) is not { } args) continue;
                    try { type = type.MakeGenericType(args); }
                    catch (ArgumentException) { continue; }
                }
                else if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                    Prepare(type, method);
                // collections of the game's own structs have code of their own, not shared
                foreach (var field in type.GetFields(All))
                    if (field.FieldType is { IsGenericType: true, ContainsGenericParameters: false } f && f.GetGenericArguments().Any(a => a.IsValueType))
                        closed.Add(f);
            }
            StartTimeline.Mark("warm:" + assembly.GetName().Name);
        }
        foreach (var type in closed)
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                Prepare(type, method);
        StartTimeline.Mark("warm:collections");
    }

    private static void Prepare(Type type, MethodBase method)
    {
        if (method.IsAbstract) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            var typeArgs = type.IsGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null;
            if (method.IsGenericMethodDefinition)
            {
                if (SharedArguments(method.GetGenericArguments()) is not { } args) return;
                RuntimeHelpers.PrepareMethod(method.MethodHandle, [.. (typeArgs ?? []), .. args.Select(a => a.TypeHandle)]);
            }
            else if (typeArgs != null) RuntimeHelpers.PrepareMethod(method.MethodHandle, typeArgs);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or NotSupportedException
            or InvalidOperationException or MissingMethodException or System.Security.VerificationException)
        {
            // compiled when first called, as before
        }
    }

    /// <summary>
    /// Reference types standing in for generic parameters, so the code shared by every reference
    /// instantiation is compiled; null where a parameter must be a value type or an interface.
    /// </summary>
    private static Type[]? SharedArguments(Type[] parameters)
    {
        var result = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            var constraints = p.GetGenericParameterConstraints();
            var baseClass = constraints.FirstOrDefault(c => c.IsClass && !c.ContainsGenericParameters);
            if (constraints.Any(c => c.ContainsGenericParameters || (c.IsInterface && (baseClass == null || !c.IsAssignableFrom(baseClass))))) return null;
            result[i] = baseClass ?? typeof(object);
        }
        return result;
    }
}
