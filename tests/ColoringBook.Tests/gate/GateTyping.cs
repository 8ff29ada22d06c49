using Brix.IAP;
using Engine;

namespace ColoringBook.Tests.Gate;

/// <summary>Types on the parental gate's pad through real taps, as a grown-up does.</summary>
internal static class GateTyping
{
    /// <summary>Taps the digit keys of <paramref name="digits"/>, one after the other.</summary>
    public static void Type(HeadlessHost host, IAPPolicyDialog gate, string digits)
    {
        foreach (var digit in digits) host.Tap(gate.Key((PadKey)(digit - '0'))!.SceneObject);
    }

    public static void Tap(HeadlessHost host, IAPPolicyDialog gate, PadKey key) => host.Tap(gate.Key(key)!.SceneObject);

    /// <summary>Types the product (or, with <paramref name="right"/> false, a wrong one), presses ok and waits out the judging.</summary>
    public static void Answer(HeadlessHost host, IAPPolicyDialog gate, bool right = true)
    {
        Type(host, gate, (right ? gate.Product : gate.Product + 1).ToString());
        Tap(host, gate, PadKey.Ok);
        host.StepSeconds(IAPPolicyDialog.JudgeDelay + 0.1);
    }
}
