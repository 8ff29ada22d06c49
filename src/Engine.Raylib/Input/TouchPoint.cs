using System.Numerics;

namespace Engine.RaylibHost;

/// <summary>A touch as the window reports it: its id and position (window pixels, origin top-left).</summary>
internal readonly record struct TouchPoint(int Id, Vector2 Position);
