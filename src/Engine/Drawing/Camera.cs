using System.Numerics;

namespace Engine;

/// <summary>
/// The orthographic camera. World units equal reference-resolution pixels at an orthographic size of
/// half the reference height; the camera's position is the world point at the screen centre.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = ScreenState.DefaultReferenceResolution.Y / 2f;
    public Color backgroundColor = new(1f, 0.98f, 0.94f, 1f);

    /// <summary>The first live camera (tagged "MainCamera" when there are several).</summary>
    public static Camera? Main
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.MainCamera is { IsAlive: true } main) return main;
            var all = runtime.FindAll<Camera>().ToList();
            runtime.MainCamera = all.FirstOrDefault(c => c.SceneObject.Tag == "MainCamera") ?? all.FirstOrDefault();
            return runtime.MainCamera;
        }
    }

    public float OrthographicSize { get => orthographicSize; set => orthographicSize = Math.Max(0.001f, value); }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var s = Runtime.Current.Screen;
            return s.ScaleFactor * (s.ReferenceResolution.Y / 2f) / orthographicSize;
        }
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var s = Runtime.Current.Screen;
        var offset = (screen - new Vector2(s.Width / 2f, s.Height / 2f)) / PixelsPerUnit;
        var p = Transform.Position;
        return new Vector3(p.X + offset.X, p.Y + offset.Y, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = Runtime.Current.Screen;
        var p = Transform.Position;
        return new Vector2(world.X - p.X, world.Y - p.Y) * PixelsPerUnit + new Vector2(s.Width / 2f, s.Height / 2f);
    }
}
