using System.Collections;
using Engine;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// The straight flight the projectile effects share (the normal attack's shot, the hero skill's and the god's):
/// after a delay, moves the transform along its facing by the speed after each drawn frame. A flight whose
/// object was switched off ends it for good; one that leaves the scene's bounds
/// (<see cref="NormalAtkEffect.IsOutOfBounds"/>) runs its out-of-bounds action. Either way the ended action
/// runs first (the effect forgets its routine). An effect keeps its flight and the routine object that ran it
/// and starts both again for its next shot: a new routine for every shot was garbage at every shot.
/// </summary>
internal sealed class ProjectileFlight : IEnumerator
{
    private readonly GameObject _go;
    private readonly Transform _t;
    private readonly Func<float> _speed;
    private readonly Action _ended, _outOfBounds;
    private float _delay;
    private int _step;
    private object? _current;
    private Routine? _routine;

    private ProjectileFlight(GameObject go, Transform t, Func<float> speed, Action ended, Action outOfBounds)
    {
        _go = go;
        _t = t;
        _speed = speed;
        _ended = ended;
        _outOfBounds = outOfBounds;
    }

    /// <summary>The kept flight set to start again after <paramref name="delay"/>, or a new one while the kept one still flies.</summary>
    public static ProjectileFlight Ready(ref ProjectileFlight? kept, GameObject go, Transform t, Func<float> speed, float delay, Action ended, Action outOfBounds)
    {
        if (kept == null || kept._t != t || kept._routine is { IsRunning: true }) kept = new ProjectileFlight(go, t, speed, ended, outOfBounds);
        kept._delay = delay;
        kept.Reset();
        return kept;
    }

    /// <summary>Runs the flight on <paramref name="owner"/>, on the routine object that ran it last when that one has ended.</summary>
    public static Routine Start(Behaviour owner, IEnumerator flight) =>
        flight is ProjectileFlight f ? f._routine = owner.StartRoutine(f, f._routine) : owner.StartRoutine(flight);

    public object? Current => _current;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                if (_delay > 0f)
                {
                    _current = Util.WaitForSeconds(_delay);
                    return true;
                }
                goto case 1;
            case 1:
                _step = 2;
                _current = Util.WaitForEndOfFrame;
                return true;
            case 2:
                if (!_go.ActiveSelf)
                {
                    Finish();
                    _ended();
                    _go.SetActive(false);
                    return false;
                }
                _t.Position += _t.Forward * (_speed() * _go.Host.Clock.DeltaTime);
                if (NormalAtkEffect.IsOutOfBounds(_t.Position))
                {
                    Finish();
                    _ended();
                    _outOfBounds();
                    return false;
                }
                _current = Util.WaitForEndOfFrame;
                return true;
            default:
                return false;
        }
    }

    private void Finish()
    {
        _step = 3;
        _current = null;
    }

    public void Reset()
    {
        _step = 0;
        _current = null;
    }
}
