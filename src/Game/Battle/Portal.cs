using System.Collections;
using Engine;

namespace Game.Battle;

/// <summary>
/// A spawn portal: a particle effect that opens when a wave starts and fades out when the spawning is
/// over or the wave is reset. It closes 0.5 s after its particles have stopped unless it was opened again.
/// </summary>
public partial class Portal : Behaviour
{
    public const float CloseDelay = 0.5f;

    public ParticleSystem? particle;
    public PortalCallback? csPortalCallback;
    public bool isEnabled;

    private Routine? _close;

    /// <summary>Opens the portal: its object on, its effect restarted from the beginning.</summary>
    public void ActEnable()
    {
        isEnabled = true;
        GameObject.SetActive(true);
        if (particle != null)
        {
            particle.Stop();
            particle.Clear();
            particle.Play();
        }
        if (csPortalCallback != null)
            foreach (var p in csPortalCallback.particle)
                if (p != particle && p.IsActiveAndEnabled) { p.Stop(); p.Clear(); p.Play(); }
    }

    /// <summary>Closes the portal as when its particles report they have stopped.</summary>
    public void ActStop() => OnParticlesStopped();

    internal void OnParticlesStopped()
    {
        isEnabled = false;
        if (!GameObject.ActiveInHierarchy) return;
        if (_close is { IsRunning: true }) StopRoutine(_close);
        _close = StartRoutine(CloseRoutine());
    }

    private IEnumerator CloseRoutine()
    {
        yield return Framework.Util.WaitForSeconds(CloseDelay);
        _close = null;
        if (!isEnabled) GameObject.SetActive(false);
    }
}

/// <summary>Fades a portal's particles out and reports the end of its main effect to the portal.</summary>
public partial class PortalCallback : Behaviour, IParticleStoppedHandler
{
    public List<ParticleSystem> particle = new();
    public Portal? csPortal;

    /// <summary>Stops every particle system so that the effect fades out.</summary>
    public void ActFadeOut()
    {
        foreach (var p in particle)
            if (p.IsAlive) p.Stop();
    }

    public void OnParticleSystemStopped()
    {
        if (csPortal != null) csPortal.OnParticlesStopped();
    }
}
