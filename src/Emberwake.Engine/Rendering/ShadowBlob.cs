using System.Numerics;

namespace Emberwake.Engine.Rendering;

/// <summary>A soft dark disc to draw on the ground under a renderer that casts a shadow.</summary>
/// <param name="Center">The bottom centre of the renderer's world bounds.</param>
/// <param name="Radius">Half the larger horizontal size of the bounds.</param>
public readonly record struct ShadowBlob(Vector3 Center, float Radius);
