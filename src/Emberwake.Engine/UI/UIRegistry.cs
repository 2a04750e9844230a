using System.Numerics;
using System.Runtime.InteropServices;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.UI;

/// <summary>
/// The live canvases of one engine host and the order their graphics are drawn in: what the renderer walks
/// to draw the UI and what the pointer is tested against.
/// </summary>
/// <remarks>
/// <see cref="RebuildDrawList"/> walks every live root canvas (ascending <see cref="Canvas.SortOrder"/>,
/// then in the order they went live) depth first: a scene object's graphics in component order, then its
/// children in sibling order, skipping inactive objects and disabled graphics. Later entries draw on top.
/// <see cref="UIGroup"/> alphas and raycast blocking are applied on the way down.
/// The walk reuses its buffers, so a steady UI rebuilds without allocating; call it once per frame before
/// drawing (the dispatcher calls it before each pointer test).
/// </remarks>
public sealed class UIRegistry
{
    private readonly List<Canvas> _canvases = [];
    // Room for a game's screens, made with the registry: headless, the first rebuild is the arena's first press.
    private readonly List<UIGraphic> _drawList = new(128);
    private readonly List<UIGraphic> _scratch = [];
    private readonly List<UIGroup> _groups = [];

    /// <summary>The registry of the current engine host.</summary>
    public static UIRegistry Current => HostLocal<UIRegistry>.Get();

    /// <summary>Live root and nested canvases in drawing order, valid after <see cref="RebuildDrawList"/>.</summary>
    public ReadOnlySpan<Canvas> Canvases => CollectionsMarshal.AsSpan(_canvases);

    /// <summary>Graphics in drawing order (first = bottom), as of the last <see cref="RebuildDrawList"/>.</summary>
    public ReadOnlySpan<UIGraphic> DrawList => CollectionsMarshal.AsSpan(_drawList);

    /// <summary>Recomputes <see cref="DrawList"/> from the live hierarchy.</summary>
    public void RebuildDrawList()
    {
        SortCanvases();
        _drawList.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsAlive && canvas.IsActiveAndEnabled && IsRootCanvas(canvas))
            {
                Walk(canvas.Transform, 1f, true);
            }
        }
    }

    /// <summary>The topmost raycast target under the screen point in the last draw list, or none.</summary>
    public UIGraphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var graphic = _drawList[i];
            if (graphic.IsRaycastable && graphic.IsAlive && graphic.IsActiveAndEnabled && graphic.HitTest(screenPoint))
            {
                return graphic;
            }
        }

        return null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private static bool IsRootCanvas(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }

        return true;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free and already sorted in the usual case.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > item.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private void Walk(Transform node, float alpha, bool blocks)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        _groups.Clear();
        obj.GetComponents(_groups);
        foreach (var group in _groups)
        {
            if (group.Enabled)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }

        _scratch.Clear();
        obj.GetComponents(_scratch);
        foreach (var graphic in _scratch)
        {
            if (graphic.Enabled)
            {
                graphic._groupAlpha = alpha;
                graphic._groupBlocksRaycasts = blocks;
                _drawList.Add(graphic);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), alpha, blocks);
        }
    }
}
