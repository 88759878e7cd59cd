using System.Collections;
using Engine;

namespace Game.Main;

/// <summary>A level-up effect object: it hides itself 2 s of game time after it was shown and goes back
/// to its pool, so a hero that leaves the field does not take it along.</summary>
public partial class LvUpEffect : Behaviour
{
    public Routine? DelayEffect;

    protected override void OnEnable()
    {
        StopRoutine(DelayEffect);
        DelayEffect = StartRoutine(Hide());
    }

    protected override void OnDisable() => DelayEffect = null;

    private IEnumerator Hide()
    {
        yield return new WaitSeconds(2f);
        if (GameObject.GetComponent<Game.Battle.EtcEffectCallback>()?.poolParent is { } pool)
            Transform.SetParent(pool.Parent);
        GameObject.SetActive(false);
    }
}
