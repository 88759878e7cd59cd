using Engine;
using Game.Data;

namespace Game.Framework;

/// <summary>
/// Makes an effect object's own sound follow the sound-effect option: each time the object is enabled
/// (pooled effects are, on every reuse) its source is switched on exactly when the option is on. A change
/// of the option while the object is active waits for its next enabling.
/// </summary>
public class EffectSoundHelper : Behaviour
{
    public AudioSource? audioSource;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (audioSource != null) audioSource.Enabled = VQ_Data.Instance?.SfxOnOff ?? true;
    }
}
