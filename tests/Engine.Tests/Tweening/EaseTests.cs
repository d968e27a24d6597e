/*
 * Checks the easing equations, their fixed end points and the keyed curves against values that can
 * be worked out by hand. Eases map progress 0..1 to a share of the way, which may leave that range
 * in between.
 */
using scenelib;
using Stagecraft.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// For example, InOutCubic at 0.25 is 4 * 0.25^3 = 0.0625, and InExpo at 0.5 is 2^-5 = 0.03125.
    /// </summary>
    public static TheoryData<Ease, float, float> Samples => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        // Out-back with the usual overshoot 1.70158 passes the end value before settling.
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutSine, 0.5f, 0.70710677f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InExpo, 0.5f, 0.03125f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Equations_give_the_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            if (ease is Ease.Unset or Ease.Custom) continue;
            // The tolerance is below 2^-10, about 0.00098, so an exponential ease must hit its
            // ends exactly rather than nearly.
            Assert.True(MathF.Abs(EaseFunctions.Evaluate(ease, 0f)) < 1e-4f, $"{ease} at 0");
            Assert.True(MathF.Abs(EaseFunctions.Evaluate(ease, 1f) - 1f) < 1e-4f, $"{ease} at 1");
        }
    }

    [Fact]
    public void Out_back_overshoot_can_be_changed()
    {
        // Without overshoot this is a plain cubic: 1 - 0.125 = 0.875.
        Assert.Equal(1f + 0.25f * (-0.5f * 1f + 0f), EaseFunctions.Evaluate(Ease.OutBack, 0.5f, 0f), 5);
    }

    [Fact]
    public void Curve_with_flat_keys_eases_in_and_out_and_holds_its_ends()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0.5f));
        Assert.Equal(1f, curve.Evaluate(-1f));
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);
        // A straight line would give 0.95 here; flat keys give about 0.986.
        Assert.True(curve.Evaluate(0.1f) > 0.97f, "flat start");
        Assert.Equal(0.5f, curve.Evaluate(2f));
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
    }
}
