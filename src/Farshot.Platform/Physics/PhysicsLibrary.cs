using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Farshot.Platform;

/// <summary>
/// Every reach of ours past the physics library's ordinary API: a body's raw data (a pose or velocity written
/// without the setters' waking, contact dropping and reinsertion), the broad-phase tree's nodes and leaves,
/// a contact's raw data and shape keys, and keeping a proxy out of the per-step refit. The library makes these
/// public for speed but they are its own workings and may change in any release, so nothing else touches them:
/// <c>PhysicsLibraryTests</c> checks each one against <see cref="PinnedVersion"/>, so an update fails there
/// first.
/// </summary>
internal static class PhysicsLibrary
{
    /// <summary>The library's version these reaches were written and tested against.</summary>
    public const string PinnedVersion = "2.13.0";

    /// <summary>The library's release as loaded (its file version: the assembly version stays at the major release).</summary>
    public static Version LoadedVersion =>
        Version.TryParse(typeof(World).Assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version, out var v) ? v : new Version();

    /// <summary>Places a body without its setters: it stays asleep, keeps its contacts and its tree leaves.</summary>
    public static void SetPoseRaw(JBody body, JVector position, JQuaternion orientation)
    {
        ref var data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
    }

    /// <summary>Adds to a body's velocity without counting as a wake-up (which would keep it from sleeping).</summary>
    public static void AddVelocityRaw(JBody body, JVector change)
    {
        ref var data = ref body.Data;
        data.Velocity += change;
    }

    /// <summary>Whether a shape's leaf in the broad-phase tree (its box with the tree's margin) still holds the shape's world box.</summary>
    public static bool LeafHolds(World world, RigidBodyShape shape) =>
        JBoundingBox.Contains(world.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.AsJBoundingBox(), shape.WorldBoundingBox);

    /// <summary>Keeps a shape out of the tree's per-step refit (it never moves by itself).</summary>
    public static void KeepOutOfRefit(World world, RigidBodyShape shape) => world.DynamicTree.DeactivateProxy(shape);

    /// <summary>The ids of the two shapes a contact is between (the first is the first body's).</summary>
    public static (ulong First, ulong Second) ContactShapeKeys(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        return (key.Key1, key.Key2);
    }

    /// <summary>The first contact point a contact holds, relative to its first body, and its normal; false when it holds none.</summary>
    public static bool FirstContactPoint(Arbiter arbiter, out Vector3 relativeToFirstBody, out Vector3 normal)
    {
        ref var data = ref arbiter.Handle.Data;
        var used = data.UsageMask;
        ContactData.Contact contact;
        if ((used & ContactData.MaskContact0) != 0) contact = data.Contact0;
        else if ((used & ContactData.MaskContact1) != 0) contact = data.Contact1;
        else if ((used & ContactData.MaskContact2) != 0) contact = data.Contact2;
        else if ((used & ContactData.MaskContact3) != 0) contact = data.Contact3;
        else
        {
            relativeToFirstBody = normal = default;
            return false;
        }
        relativeToFirstBody = contact.RelativePosition1;
        normal = contact.Normal;
        return true;
    }

    /// <summary>What a walk of the broad-phase tree asks at each node and hands it at each leaf.</summary>
    public interface ITreeWalker
    {
        /// <summary>Whether the walk goes into a node whose box (with the tree's margin) is this.</summary>
        bool Enters(in JVector min, in JVector max);

        /// <summary>A leaf's shape, reached through boxes <see cref="Enters"/> took.</summary>
        void Leaf(IDynamicTreeProxy? proxy);
    }

    /// <summary>
    /// Walks the broad-phase tree depth first, into the nodes <paramref name="walker"/> enters; the stack is the
    /// caller's, grown here when needed, so a walk allocates nothing in steady state.
    /// </summary>
    public static void Walk<TWalker>(World world, ref int[] stack, ref TWalker walker) where TWalker : struct, ITreeWalker
    {
        var tree = world.DynamicTree;
        var root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        var nodes = tree.Nodes;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            ref readonly var box = ref node.ExpandedBox;
            if (!walker.Enters(in box.Min, in box.Max)) continue;
            if (!node.IsLeaf)
            {
                if (top + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
                stack[top++] = node.Left;
                stack[top++] = node.Right;
                continue;
            }
            walker.Leaf(node.Proxy);
        }
    }
}
