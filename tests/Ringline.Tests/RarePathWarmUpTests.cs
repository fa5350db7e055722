using System.Reflection;
using Ringline.Hosting;

namespace Ringline.Tests;

public class RarePathWarmUpTests
{
    // Paths that play meets late: the engine sorts its new contacts (the first frame with more than sixteen of them
    // took the long sort), the physics library grows and sorts its constraint lists in the first pile-up, and the
    // game's lists of points grow in the middle of a fight.
    [Theory]
    [InlineData("Ringline.Engine", "System.Collections.Generic.ArraySortHelper`1[Ringline.Engine.Physics.PhysicsWorld+PendingContact]")]
    [InlineData("Jitter2", "System.Collections.Generic.List`1[Jitter2.World+SmallConstraintEntry]")]
    [InlineData("Jitter2", "System.Collections.Generic.ArraySortHelper`1[Jitter2.World+ConstraintEntry]")]
    [InlineData("Ringline.Game", "System.Collections.Generic.List`1[System.Numerics.Vector3]")]
    public void Compiles_the_collection_code_an_assembly_uses_over_its_value_types(string assembly, string type)
    {
        var covered = new List<Type>();
        int compiled = RarePathWarmUp.Run([Assembly.Load(new AssemblyName(assembly))], covered);
        Assert.True(compiled > 0);
        Assert.Contains(type, covered.Select(t => t.ToString()));
        // Only collections over value types: code over reference types is shared, and the main pass compiles it.
        Assert.All(covered, t => Assert.Contains(t.GetGenericArguments(), a => a.IsValueType));
    }
}
