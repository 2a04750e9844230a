using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>Something that draws round camera-facing sprites (particles) through the <see cref="SpriteBuffer"/>.</summary>
public interface ISpriteSource
{
    /// <summary>Adds this frame's sprites; <paramref name="cameraRotation"/> turns a sprite to face the viewer.</summary>
    void WriteSprites(SpriteBuffer additive, SpriteBuffer alpha, Quaternion cameraRotation);
}
