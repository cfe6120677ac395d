using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Wobble.Backend;

/// <summary>
/// Compiles ahead, on a background thread of the lowest priority, the methods whose first compile
/// is slow: those marked for full optimisation (they skip the quick first tier) and large ones. Left
/// to the first call, each costs the frame that reaches it several milliseconds, and the first
/// contacts of the physics library's solver cost one frame 20–30 ms.
/// Only for code compiled at run time: the native build has nothing to compile and skips it.
/// </summary>
public static class JitWarmup
{
    private const string ReadsAllTypes = "reads every type and method body of an assembly; only the JIT-compiled build runs it";

    /// <summary>Methods with at least this many bytes of IL are compiled ahead too.</summary>
    public const int LargeMethodBytes = 256;

    /// <summary>Starts compiling the chosen methods of <paramref name="assemblies"/>; answers the thread doing it.</summary>
    [RequiresUnreferencedCode(ReadsAllTypes)]
    public static Thread Start(IReadOnlyList<Assembly> assemblies)
    {
        var thread = new Thread(() => Run(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "jit warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// The methods of <paramref name="assembly"/> worth compiling ahead, each with the type arguments
    /// to compile it for: none for plain methods; for a generic method, classes of the same assembly
    /// that fit its constraints (code for class arguments is shared, so any fitting class compiles
    /// what play will call). Generic methods whose arguments must be value types are left out.
    /// </summary>
    [RequiresUnreferencedCode(ReadsAllTypes)]
    public static List<(MethodBase Method, RuntimeTypeHandle[]? Arguments)> Choose(Assembly assembly)
    {
        var chosen = new List<(MethodBase, RuntimeTypeHandle[]?)>();
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            types = partial.Types;
        }
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
            BindingFlags.NonPublic;
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters)
            {
                continue;
            }
            foreach (var method in type.GetMethods(All))
            {
                if (method.IsGenericMethodDefinition)
                {
                    if (Worth(method, generic: true) && ClassArguments(method, types) is { } arguments)
                    {
                        chosen.Add((method, arguments));
                    }
                }
                else if (Worth(method, generic: false))
                {
                    chosen.Add((method, null));
                }
            }
            foreach (var constructor in type.GetConstructors(All))
            {
                if (Worth(constructor, generic: false))
                {
                    chosen.Add((constructor, null));
                }
            }
        }
        return chosen;
    }

    [RequiresUnreferencedCode(ReadsAllTypes)]
    private static RuntimeTypeHandle[]? ClassArguments(MethodInfo method, Type?[] types)
    {
        var parameters = method.GetGenericArguments();
        var arguments = new RuntimeTypeHandle[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var fit = FittingClass(parameters[i], types);
            if (fit is null)
            {
                return null;
            }
            arguments[i] = fit.TypeHandle;
        }
        return arguments;
    }

    [RequiresUnreferencedCode(ReadsAllTypes)]
    private static Type? FittingClass(Type parameter, Type?[] types)
    {
        var special = parameter.GenericParameterAttributes & GenericParameterAttributes.SpecialConstraintMask;
        if ((special & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
        {
            return null;
        }
        var constraints = parameter.GetGenericParameterConstraints();
        foreach (var candidate in types)
        {
            if (candidate is null || !candidate.IsClass || candidate.IsAbstract || candidate.ContainsGenericParameters)
            {
                continue;
            }
            if ((special & GenericParameterAttributes.DefaultConstructorConstraint) != 0 && candidate.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            var fits = true;
            foreach (var constraint in constraints)
            {
                if (constraint.ContainsGenericParameters || !constraint.IsAssignableFrom(candidate))
                {
                    fits = false;
                    break;
                }
            }
            if (fits)
            {
                return candidate;
            }
        }
        return null;
    }

    [RequiresUnreferencedCode(ReadsAllTypes)]
    private static bool Worth(MethodBase method, bool generic)
    {
        if (method.IsAbstract || (!generic && method.ContainsGenericParameters))
        {
            return false;
        }
        var flags = method.MethodImplementationFlags;
        if ((flags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return false;
        }
        if ((flags & MethodImplAttributes.AggressiveOptimization) != 0)
        {
            return true;
        }
        try
        {
            return method.GetMethodBody()?.GetILAsByteArray()?.Length >= LargeMethodBytes;
        }
        catch (Exception)
        {
            return false;
        }
    }

    [RequiresUnreferencedCode(ReadsAllTypes)]
    private static void Run(IReadOnlyList<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var (method, arguments) in Choose(assembly))
            {
                try
                {
                    if (arguments is null)
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    else
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments);
                    }
                }
                catch (Exception)
                {
                    // A method that cannot be compiled ahead is compiled when first called, as before.
                }
            }
        }
    }
}
