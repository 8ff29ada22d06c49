using System.Collections;
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>Development aid: the A key scrolls this object's list from the bottom to the top in two seconds.</summary>
public class AutoScroll : Component
{
    private Routine? routine;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.A)) return;
        // A second press starts over instead of running two scrolls against each other.
        Stop();
        routine = StartRoutine(Scroll());
    }

    public void Stop() => StopRoutine(routine);

    private IEnumerator Scroll()
    {
        Log.Info("scroll");
        var scroll = GetComponent<ScrollRect>();
        if (scroll == null) yield break;
        float t = 0;
        while (t < 1)
        {
            t += Time.deltaTime * 0.5f;
            scroll.verticalNormalizedPosition = Math.Min(t, 1f);
            yield return null;
        }
    }
}
