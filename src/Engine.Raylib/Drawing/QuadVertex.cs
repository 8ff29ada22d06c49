namespace Engine.RaylibHost;

/// <summary>One corner of a quad as rlgl takes it: window position (origin top-left, y down) and texture coordinate.</summary>
internal readonly record struct QuadVertex(float X, float Y, float U, float V);
