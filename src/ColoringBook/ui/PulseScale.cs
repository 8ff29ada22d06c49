using System.Numerics;
using Engine;

namespace ColoringBook.UI;

/// <summary>A gentle, endless breathing scale that invites a child to press.</summary>
public sealed class PulseScale : Component
{
    private float t;

    protected override void Update()
    {
        t += Time.deltaTime;
        float s = 1f + 0.05f * MathF.Sin(t * 3.2f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
