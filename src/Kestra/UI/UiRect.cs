using System.Numerics;
using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// A rectangle laid out against its parent's rectangle (or the canvas). Coordinates are reference units
/// with y up: anchor (0, 0) is the parent's bottom-left, (1, 1) its top-right.
/// <para>
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> pick a point or a stretch of the parent;
/// <see cref="OffsetMin"/> and <see cref="OffsetMax"/> move the rectangle's corners from those anchors.
/// Equivalently <see cref="AnchoredPosition"/> is where the <see cref="Pivot"/> sits relative to the anchors
/// and <see cref="Size"/> is how much larger than the anchors' span the rectangle is (with both anchors at
/// one point that is simply its size). The transform's position plays no part; its local scale (x, y)
/// scales the rectangle and everything under it about the pivot, as a pop-in animation wants.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _position, _size = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = Finite(value, _anchorMin); }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = Finite(value, _anchorMax); }
    public Vector2 Pivot { get => _pivot; set => _pivot = Finite(value, _pivot); }
    public Vector2 AnchoredPosition { get => _position; set => _position = Finite(value, _position); }
    public Vector2 Size { get => _size; set => _size = Finite(value, _size); }

    public Vector2 OffsetMin
    {
        get => _position - _size * _pivot;
        set
        {
            var v = Finite(value, OffsetMin);
            var max = OffsetMax;
            _size = max - v;
            _position = v + _size * _pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => _position + _size * (Vector2.One - _pivot);
        set
        {
            var v = Finite(value, OffsetMax);
            var min = OffsetMin;
            _size = v - min;
            _position = min + _size * _pivot;
        }
    }

    /// <summary>Anchors at the parent's corners, no offsets: covers the parent exactly.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _position = Vector2.Zero; _size = Vector2.Zero;
    }

    /// <summary>Both anchors at one point of the parent, the pivot there too, at a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = Finite(anchor, new(0.5f, 0.5f));
        _pivot = _anchorMin;
        _position = Finite(position, Vector2.Zero);
        _size = Finite(size, _size);
    }

    /// <summary>The rectangle in its canvas's reference units (bottom-left corner, y up).</summary>
    public UiBox CanvasRect => UiFrame.Of(Owner).Box;

    /// <summary>The rectangle in window pixels (top-left corner, y down).</summary>
    public UiBox ScreenRect => UiFrame.Of(Owner).Screen;

    internal Vector2 OwnScale
    {
        get
        {
            var s = Owner.Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
    }

    static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
