using Quillora.Engine;

namespace Quillora.Gameplay;

/// <summary>Removes a one-shot particle effect once its particles have all died.</summary>
public sealed class ParticleSystemAutoDestroy : GameBehaviour
{
    protected override void Awake()
    {
        var effect = GameObject.GetComponentInChildren<ParticleEffect>();
        if (effect != null) effect.DestroyWhenFinished = true;
    }
}
