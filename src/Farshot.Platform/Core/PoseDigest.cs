using System.Numerics;
using System.Runtime.InteropServices;

namespace Farshot.Platform;

/// <summary>
/// A fingerprint of where everything that takes part in the simulation stands: the exact bits of the world
/// position and rotation of every active object that has a rigid body or a collider, in scene order, with its
/// name. Two runs that agree bit for bit give the same digest; a drift of one bit anywhere changes it.
/// </summary>
public static class PoseDigest
{
    /// <summary>The digest of <paramref name="engine"/>'s loaded scenes, and how many poses went into it.</summary>
    public static (ulong Digest, int Bodies) Of(Engine engine)
    {
        var hash = 14695981039346656037UL;
        var count = 0;
        foreach (var o in engine.AllActiveObjects())
        {
            if (o.GetComponent<RigidBody>() is null && o.GetComponent<Collider>() is null) continue;
            count++;
            foreach (var c in o.Name) hash = Mix(hash, c);
            Span<float> pose = [o.Transform.Position.X, o.Transform.Position.Y, o.Transform.Position.Z,
                o.Transform.Rotation.X, o.Transform.Rotation.Y, o.Transform.Rotation.Z, o.Transform.Rotation.W];
            foreach (var bits in MemoryMarshal.Cast<float, uint>(pose)) hash = Mix(hash, bits);
        }
        return (hash, count);
    }

    /// <summary>The digest as sixteen hexadecimal digits.</summary>
    public static string Text(ulong digest) => digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    // FNV-1a over 32-bit words: small, and any changed bit moves the result.
    private static ulong Mix(ulong hash, uint word) => (hash ^ word) * 1099511628211UL;
}
