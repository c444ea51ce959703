/*
 * Turns an animation's elapsed fraction into an eased progress value, with one formula for each
 * curve and a straight line for any value without its own case.
 */
namespace Quillora.Engine;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InBack,
    OutBack,
    InExpo,
    OutExpo,
    OutSine,
}

/// <summary>Penner's easing equations on t in [0, 1]; every curve maps 0 to 0 and 1 to 1 exactly.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are returned directly because the exponential curves miss them: InExpo's
        // formula gives 2^-10, about 0.001, at t = 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            // Dips below 0 before rising: t = 0.5 gives about -0.088. OutBack mirrors it, passing
            // 1 to reach about 1.088.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            default: return t;
        }
    }
}
