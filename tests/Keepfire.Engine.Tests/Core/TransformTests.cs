using System.Numerics;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Tests.Core;

public sealed class TransformTests
{
    // Positions are read without the whole matrix where the parents only move; the figures must be the
    // matrix's own, to the last bit, whatever stands above the node.
    [Theory]
    [InlineData("moved anchors")]
    [InlineData("turned parent")]
    [InlineData("scaled parent")]
    public void A_position_read_alone_is_the_world_matrix_translation(string above)
    {
        using var t = new TestEngine();
        var root = new Node("root") { LocalPosition = new Vector3(0.1f, 5.3f, -86.7f) };
        var anchor = new Node("anchor", root) { LocalPosition = new Vector3(1.7f, 0.2f, 3.9f) };
        if (above == "turned parent") anchor.LocalEulerAngles = new Vector3(0, 37, 0);
        if (above == "scaled parent") anchor.LocalScale = new Vector3(2.5f, 1, 0.5f);
        var node = new Node("node", anchor) { LocalEulerAngles = new Vector3(0, 12, 0) };
        for (int i = 0; i < 50; i++)
        {
            node.LocalPosition = new Vector3(i * 0.37f, 1.1f, -i * 1.93f);
            var alone = node.Position;
            Assert.Equal(node.WorldMatrix.Translation, alone);
            Assert.Equal(Vector3.Transform(node.LocalPosition, anchor.WorldMatrix), alone);
        }
        // Written back through the same path, a position comes back as it was written (up to rounding).
        node.Position = new Vector3(3, 4, 5);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), node.Position) < 1e-4f);
    }

    // A node that is stale already does not walk its children again; they must still follow and still
    // tell a cache that they moved.
    [Fact]
    public void Children_follow_a_parent_moved_many_times_unread_and_tell_caches_they_moved()
    {
        using var t = new TestEngine();
        var parent = new Node("enemy");
        var child = new Node("bar", parent) { LocalPosition = new Vector3(0, 9.5f, 0) };
        var grandchild = new Node("fill", child) { LocalPosition = new Vector3(-4.5f, 0, 0) };
        var seen = grandchild.WorldMatrix;
        int version = grandchild.TransformVersion;
        for (int i = 1; i <= 5; i++) parent.Position = new Vector3(0, 5, 138 - i);
        Assert.NotEqual(version, grandchild.TransformVersion);
        Assert.Equal(new Vector3(-4.5f, 14.5f, 133), grandchild.Position);
        Assert.NotEqual(seen, grandchild.WorldMatrix);

        // Read, then moved once more: the version moves on again.
        version = grandchild.TransformVersion;
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.NotEqual(version, grandchild.TransformVersion);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 14.5f, 133), grandchild.Position) < 1e-4f);
        Assert.Equal(parent.Rotation, grandchild.Rotation);
    }
}
