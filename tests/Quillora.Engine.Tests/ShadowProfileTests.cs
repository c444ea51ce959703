using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>The cached shadow falloff must look like the stacked layers it replaces.</summary>
public sealed class ShadowProfileTests
{
    [Theory]
    [InlineData(10f, 0.3f)]
    [InlineData(25f, 0.8f)]
    [InlineData(2.5f, 1f)]
    [InlineData(0f, 0.5f)] // no spread: one hard copy of the shape
    public void FalloffStepsFromTheFullShadowDownToNothing(float spread, float alpha)
    {
        const float margin = 1f;
        var texels = DrawMath.ShadowProfileTexels(spread, margin);
        var p = DrawMath.ShadowProfile(spread, alpha, margin, texels);
        float At(float d) => p[Math.Clamp((int)((d + margin) / (spread + 2 * margin) * texels), 0, texels - 1)];

        // Under the shape all layers stack to the shadow's own opacity; past the reach nothing is left.
        Assert.Equal(alpha, At(-0.75f), 2);
        Assert.Equal(0f, At(spread + 0.75f), 3);
        for (var i = 1; i < texels; i++) Assert.True(p[i] <= p[i - 1] + 1e-6f, $"the falloff rises at texel {i}");

        var layers = DrawMath.ShadowLayers(spread);
        // Steps closer than two pixels blur into each other, as they did when drawn.
        if (layers == 1 || spread / layers < 2) return;
        // Midway between two steps, exactly the layers that reach past it stack.
        var a = DrawMath.LayerAlpha(alpha, layers);
        for (var k = 1; k < layers; k++)
        {
            var d = spread * (layers - k + 0.5f) / layers;
            Assert.Equal(1f - MathF.Pow(1f - a, k), At(d), 2);
        }
    }
}
