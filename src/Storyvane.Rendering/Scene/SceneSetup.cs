using System.Numerics;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Scene;

/// <summary>
/// What a frame of the scene pass starts from besides its sprite draws: the target, the attachments it writes (bit
/// i: attachment i), whether it is cleared first and to which colour, and the texture library's generation (a texture
/// loaded anew may keep its handle).
/// </summary>
internal readonly record struct SceneSetup(RenderTarget Target, int Attachments, bool Cleared, Vector4 Clear, int TextureGeneration)
{
    public bool Equals(SceneSetup other) =>
        ReferenceEquals(Target, other.Target) && Attachments == other.Attachments && Cleared == other.Cleared
        && TextureGeneration == other.TextureGeneration
        && (!Cleared || (Bits(Clear.X) == Bits(other.Clear.X) && Bits(Clear.Y) == Bits(other.Clear.Y) && Bits(Clear.Z) == Bits(other.Clear.Z)));

    public override int GetHashCode() => HashCode.Combine(Target, Attachments, Cleared, TextureGeneration);

    private static int Bits(float v) => BitConverter.SingleToInt32Bits(v);
}
