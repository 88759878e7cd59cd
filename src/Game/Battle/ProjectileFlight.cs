using System.Collections;
using Engine;
using Game.Framework;

namespace Game.Battle;

/// <summary>The straight flight the projectile effects share (the normal attack's shot, the hero skill's and the god's).</summary>
internal static class ProjectileFlight
{
    /// <summary>
    /// After <paramref name="delay"/>, moves <paramref name="t"/> along its facing by <paramref name="speed"/>
    /// after each drawn frame. A flight whose object was switched off ends it for good; one that leaves the
    /// scene's bounds (<see cref="NormalAtkEffect.IsOutOfBounds"/>) runs <paramref name="outOfBounds"/>.
    /// Either way <paramref name="ended"/> runs first (the effect forgets its routine).
    /// </summary>
    public static IEnumerator Fly(GameObject go, Transform t, Func<float> speed, float delay, Action ended, Action outOfBounds)
    {
        if (delay > 0f) yield return Util.WaitForSeconds(delay);
        while (true)
        {
            yield return Util.WaitForEndOfFrame;
            if (!go.ActiveSelf)
            {
                ended();
                go.SetActive(false);
                yield break;
            }
            t.Position += t.Forward * (speed() * go.Host.Clock.DeltaTime);
            if (NormalAtkEffect.IsOutOfBounds(t.Position))
            {
                ended();
                outOfBounds();
                yield break;
            }
        }
    }
}
