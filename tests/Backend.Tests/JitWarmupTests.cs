/*
 * Runs JitWarmup.Choose over the Jitter2 assembly and checks its pairs of a method and type
 * arguments: known solver methods must be among them, and generic ones must come with arguments
 * that could really close them.
 */
using System.Reflection;
using Wobble.Backend;

namespace Wobble.Backend.Tests;

/// <summary>
/// The window compiles the physics library's slow methods ahead; the choice must hold the solver's
/// methods that otherwise stall the first frames of contact, generic ones included.
/// </summary>
public sealed class JitWarmupTests
{
    [Fact]
    public void Choose_HoldsTheSolversFullyOptimisedAndGenericMethods_WithFittingClassArguments()
    {
        var chosen = JitWarmup.Choose(typeof(Jitter2.World).Assembly);
        var names = chosen.Select(c => $"{c.Method.DeclaringType!.Name}.{c.Method.Name}").ToHashSet();
        Assert.Contains("Contact.PrepareForIterationAccelerated", names);
        Assert.Contains("Contact.IterateAccelerated", names);
        Assert.Contains("DynamicTree.FindBestGreedy", names);

        var manifold = chosen.Where(c => c.Method.Name == "BuildManifold").ToList();
        // Without this, an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(manifold);
        foreach (var (method, arguments) in manifold)
        {
            Assert.NotNull(arguments);
            var parameters = ((MethodInfo)method).GetGenericArguments();
            Assert.Equal(parameters.Length, arguments!.Length);
            for (var i = 0; i < parameters.Length; i++)
            {
                var argument = Type.GetTypeFromHandle(arguments[i])!;
                Assert.True(argument.IsClass && !argument.IsAbstract, argument.Name);
                // Each argument must meet its parameter's constraints, or closing the generic
                // method over it would throw.
                Assert.All(parameters[i].GetGenericParameterConstraints(), constraint => Assert.True(constraint.IsAssignableFrom(argument)));
            }
        }
        // Null arguments mean the method is taken as it stands, so it must have no open type
        // parameters.
        Assert.DoesNotContain(chosen, c => c.Arguments is null && c.Method.ContainsGenericParameters);
    }
}
