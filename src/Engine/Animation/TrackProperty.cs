namespace Korvane.Engine;

/// <summary>
/// What a clip track animates on its target object. Position, scale: local x, y, z; rotation: degrees
/// about z; colour and alpha: the renderer's colour; active and collider enabled: on at 0.5 and above;
/// sprite: the renderer's picture; float: a named material value of the renderer (its own copy).
/// </summary>
public enum TrackProperty { Position, Rotation, Scale, Color, Alpha, Active, Sprite, ColliderEnabled, Float }
