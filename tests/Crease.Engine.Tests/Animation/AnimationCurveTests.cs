/*
 * Checks the values AnimationCurve gives on, between and outside its keys, the order it keeps keys
 * in, and the end points and symmetry of the Easing functions. The rows in Cases pick a curve by
 * name, and the theory that reads them builds it.
 */
namespace Crease.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        { "linear", 0.5f, 5f },
        { "linear", 0.25f, 2.5f },
        { "linear", -1f, 0f },  // held before the first key
        { "linear", 3f, 10f },  // held after the last key
        { "ease", 0.5f, 0.5f },
        { "ease", 0.25f, 0.15625f }, // slow start: 3t² - 2t³
        { "ease", 0.75f, 0.84375f },
        { "press", 0.05f, 0.9f },   // three keys: between the first two
        { "press", 0.1f, 0.8f },    // exactly on the middle key
        { "press", 0.15f, 0.9f },   // between the last two
        { "steep", 0.5f, 0.625f },  // Hermite with a slope of 1 leaving 0 and 0 arriving at 1
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Curves_are_evaluated_between_their_keys(string name, float time, float expected)
    {
        // The "press" keys are passed last first, so those rows also need the constructor to sort
        // them. A name not listed falls through to the "steep" curve, where time 0.5 gives 0.5
        // from the end values plus 0.125 from the leaving slope, 0.625 in all.
        var curve = name switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 10),
            "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
            "press" => new AnimationCurve(new Keyframe(0.2f, 1, 2, 2), new Keyframe(0, 1, -2, -2), new Keyframe(0.1f, 0.8f, -2, 2)),
            _ => new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 0, 0)),
        };
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_the_duration_is_the_last_key()
    {
        var curve = new AnimationCurve();
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0, curve.Evaluate(1));
        curve.AddKey(0.2f, 1);
        curve.AddKey(0, 1);
        curve.AddKey(0.1f, 0.5f);

        Assert.Equal([0f, 0.1f, 0.2f], curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(0.2f, curve.Duration);
        Assert.Equal(3, curve.Length);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Easing_functions_start_at_0_end_at_1_and_ease_in_out_is_symmetric(float t)
    {
        // OutBack goes past 1 on its way, so the functions share checks at their end points only.
        // The row's t matters just to the two symmetry lines below.
        Func<float, float>[] all = [Easing.Linear, Easing.InCubic, Easing.OutCubic, Easing.InOutCubic, Easing.InOutSine, Easing.OutBack];
        foreach (var f in all)
        {
            Assert.Equal(0, f(0), 5);
            Assert.Equal(1, f(1), 5);
        }
        Assert.Equal(1 - Easing.InOutCubic(1 - t), Easing.InOutCubic(t), 5);
        Assert.Equal(1 - Easing.InOutSine(1 - t), Easing.InOutSine(t), 5);
    }
}
