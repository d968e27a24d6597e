using scenelib;

namespace Framework.Utils;

public static partial class MethodsExtensions
{
    public static void SetParticleSpeed(this ParticleSystem system, float speed) => system.Main.SimulationSpeed = speed;

    /// <summary>Colour over lifetime from two colour keys and four alpha keys, each value followed by its time.</summary>
    public static void SetParticleColorLifeTime(this ParticleSystem system,
        Color color1, float time1, Color color2, float time2,
        float alpha1, float alphaTime1, float alpha2, float alphaTime2, float alpha3, float alphaTime3, float alpha4, float alphaTime4) =>
        SetColorOverLifetime(system,
            [new(color1, time1), new(color2, time2)],
            [new(alpha1, alphaTime1), new(alpha2, alphaTime2), new(alpha3, alphaTime3), new(alpha4, alphaTime4)]);

    /// <summary>Colour over lifetime from four colour keys and four alpha keys, each value followed by its time.</summary>
    public static void SetParticle4ColorLifeTime(this ParticleSystem system,
        Color color1, float time1, Color color2, float time2, Color color3, float time3, Color color4, float time4,
        float alpha1, float alphaTime1, float alpha2, float alphaTime2, float alpha3, float alphaTime3, float alpha4, float alphaTime4) =>
        SetColorOverLifetime(system,
            [new(color1, time1), new(color2, time2), new(color3, time3), new(color4, time4)],
            [new(alpha1, alphaTime1), new(alpha2, alphaTime2), new(alpha3, alphaTime3), new(alpha4, alphaTime4)]);

    private static void SetColorOverLifetime(ParticleSystem system, GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        var gradient = new Gradient();
        gradient.SetKeys(colors, alphas);
        system.ColorOverLifetime.Color = gradient;
    }
}
