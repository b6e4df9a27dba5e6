/*
 * Maps points of a sprite to their place at a drawn size, each axis on its own. The constructor
 * works out the source and drawn ranges once, and Apply then only picks the border or middle part
 * for each coordinate.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Nine-slice stretching of a vector sprite to a drawn size: the borders keep their size (shrunk
/// together when the size is smaller than both), the middle stretches, so rounded corners stay round.
/// </summary>
public readonly struct SliceMap
{
    private readonly Axis _x;
    private readonly Axis _y;

    public SliceMap(Sprite sprite, Vector2 drawSize)
    {
        _x = new Axis(sprite.Pivot.X, sprite.Size.X, drawSize.X, sprite.Border.X, sprite.Border.Z);
        _y = new Axis(sprite.Pivot.Y, sprite.Size.Y, drawSize.Y, sprite.Border.Y, sprite.Border.W);
    }

    public Vector2 Apply(Vector2 p) => new(_x.Map(p.X), _y.Map(p.Y));

    private readonly struct Axis
    {
        private readonly float _srcMin, _srcMax, _dstMin, _dstMax, _lo, _hi, _dstLo, _dstHi;

        public Axis(float pivot, float size, float drawn, float lo, float hi)
        {
            // Both ranges are measured from the pivot, which lies at 0.
            _srcMin = -pivot * size;
            _srcMax = (1f - pivot) * size;
            _dstMin = -pivot * drawn;
            _dstMax = (1f - pivot) * drawn;
            _lo = Math.Clamp(lo, 0f, size);
            _hi = Math.Clamp(hi, 0f, size - _lo);
            // Borders of 2 and 2 drawn at 3 shrink by 0.75 to 1.5 each, leaving no middle.
            var shrink = _lo + _hi > drawn && _lo + _hi > 0f ? drawn / (_lo + _hi) : 1f;
            _dstLo = _lo * shrink;
            _dstHi = _hi * shrink;
        }

        public float Map(float p)
        {
            // Without a border, points beyond the edge, such as an outline's, move with it
            // unscaled.
            if (p < _srcMin + _lo)
                return _lo > 0f ? _dstMin + (p - _srcMin) * (_dstLo / _lo) : _dstMin + (p - _srcMin);
            if (p > _srcMax - _hi)
                return _hi > 0f ? _dstMax - (_srcMax - p) * (_dstHi / _hi) : _dstMax - (_srcMax - p);
            var middle = _srcMax - _hi - (_srcMin + _lo);
            // Size 10 drawn at 20, pivot 0.5, borders 2: p = 1.5 gives t = 0.75 and lands at 4.
            var t = middle > 0f ? (p - (_srcMin + _lo)) / middle : 0.5f;
            return _dstMin + _dstLo + t * (_dstMax - _dstHi - (_dstMin + _dstLo));
        }
    }
}
