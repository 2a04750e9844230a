/*
 * Loads each layer's assembly by name and checks the references recorded in it against an allowed
 * list, so a dependency in a forbidden direction fails the matching row.
 */
using System.Reflection;

namespace Emberwake.Content.Tests;

/// <summary>The projects depend on each other in one direction only, and only the desktop knows raylib.</summary>
public class LayeringTests
{
    [Theory]
    [InlineData("Emberwake.Engine", new string[0])]
    [InlineData("Emberwake.Framework", new[] { "Emberwake.Engine" })]
    [InlineData("Emberwake.Game", new[] { "Emberwake.Engine", "Emberwake.Framework" })]
    [InlineData("Emberwake.Content", new[] { "Emberwake.Engine", "Emberwake.Framework", "Emberwake.Game" })]
    public void Each_layer_references_only_the_layers_to_its_left(string assembly, string[] allowed)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        var ours = references.Where(n => n.StartsWith("Emberwake", StringComparison.Ordinal)).ToHashSet();
        // A subset, not an exact match: a layer may leave out a reference it is allowed, and the
        // empty list for Emberwake.Engine permits none.
        Assert.Subset(allowed.ToHashSet(), ours);
        Assert.DoesNotContain(references, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
