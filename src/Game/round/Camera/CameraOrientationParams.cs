using System.Numerics;
using Korvane.Engine;

/// <summary>The view sizes and camera offsets of one screen orientation.</summary>
public sealed class CameraOrientationParams
{
    [Data] private WorldOrthographicSizeDictionary _defaultSize = [];
    [Data] private float _zoomSize = 3f;
    [Data] private Vector3 _offset;
    [Data] private Vector3 _volcanoOffset;
    [Data] private Vector3 _zoomOffset;
    [Data] private Curve _downhillSizeCurve = Curve.Constant(0f);

    public WorldOrthographicSizeDictionary DefaultSize => _defaultSize;
    public float ZoomSize => _zoomSize;
    public Vector3 Offset => _offset;
    public Vector3 VolcanoOffset => _volcanoOffset;
    public Vector3 ZoomOffset => _zoomOffset;
    public Curve DownhillSizeCurve => _downhillSizeCurve;

    /// <summary>The normal offset of a world: Volcano has its own.</summary>
    public Vector3 OffsetIn(WorldName world) => world == WorldName.Volcano ? _volcanoOffset : _offset;

    /// <summary>The world's normal view size; a missing world is a data error, reported, and the fallback is kept.</summary>
    public float SizeIn(WorldName world, float fallback)
    {
        if (_defaultSize.TryGetValue(world, out var size))
            return size;
        Log.Error($"The camera parameters have no view size for the world {world}");
        return fallback;
    }
}
