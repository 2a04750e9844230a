using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>A frame's sprites of one blend kind, packed for one instanced draw.</summary>
public sealed class SpriteBuffer
{
    private Matrix4x4[] _items = new Matrix4x4[256];

    public int Count { get; private set; }

    public Matrix4x4[] Items => _items;

    public void Billboard(Vector3 position, float size, float roll, Quaternion cameraRotation, Vector4 color)
    {
        Grow();
        _items[Count++] = SpriteMatrix.Billboard(position, size, roll, cameraRotation, color);
    }

    public void Ground(Vector3 position, float width, float depth, float yaw, Vector4 color)
    {
        Grow();
        _items[Count++] = SpriteMatrix.Ground(position, width, depth, yaw, color);
    }

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="sprites"/> sprites, so writing them allocates nothing.</summary>
    public void Reserve(int sprites)
    {
        if (sprites > _items.Length)
        {
            Array.Resize(ref _items, sprites);
        }
    }

    private void Grow()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
    }
}
