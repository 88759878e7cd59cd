using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Main;

// The gold and diamond counters and the fly-ins that credit them. Kill coins credit themselves when they
// land; screen rewards credit one sum after their burst of icons. The pacing routines stop when the
// screen is hidden (a side-mode sequence), so each keeps a ledger of what it still owes and the
// screen settles it at once when it goes.
public partial class MainLayer
{
    /// <summary>What one pacing routine still has to credit.</summary>
    internal sealed class FlyInDebt
    {
        public BigInteger gold;
        public int dia;
        public bool settled;
    }

    private readonly List<FlyInDebt> _debts = new();

    /// <summary>Whether a reward fly-in still has gold or diamonds to credit.</summary>
    public bool IsCrediting => _debts.Count > 0;

    public void UpdateGold()
    {
        if (goldText == null || Data is not { } data) return;
        // Every landing coin refreshes the counter, whose text mostly stays the same: it is compared as
        // characters first, and a string is made only for a new text.
        Span<char> chars = stackalloc char[96];
        var n = Util.WriteUnitText(data.Gold, chars);
        if (n >= 0 && goldText.Text.AsSpan().SequenceEqual(chars[..n])) return;
        goldText.Text = Util.ConvertUnitFromNum(data.Gold);
    }

    public void UpdateDia()
    {
        if (diaText != null && Data is { } data) diaText.Text = Util.ConvertThousandCommaTextFromNum(data.Dia);
    }

    private static void CreditGold(BigInteger count)
    {
        if (Data is not { } data || count.IsZero) return;
        data.Gold += count;
        data.UpdateAchieve(2, count);
    }

    // Replies checked the total when they arrived; a sum that would still leave the range stops at the top.
    private static void CreditDia(int count)
    {
        if (Data is not { } data || count == 0) return;
        data.Dia = (int)Math.Clamp((long)data.Dia + count, 0, int.MaxValue);
    }

    /// <summary>Kill gold from a unit on the battlefield: one coin, or 30 coins each carrying the drop in a boss wave.</summary>
    public void MakeGold(Unit csUnit, BigInteger count)
    {
        if (Data is { gameMode: GameMode.Boss })
        {
            var debt = new FlyInDebt { gold = count * 30 };
            _debts.Add(debt);
            if (GameObject.ActiveInHierarchy) StartRoutine(ActMakeGolds(csUnit, count, debt));
            else Settle(debt);
            return;
        }
        ActMakeGold(csUnit, count);
    }


    private IEnumerator ActMakeGolds(Unit csUnit, BigInteger count, FlyInDebt debt)
    {
        for (var i = 0; i < 30; i++)
        {
            if (debt.settled) yield break;
            // Each launched coin carries its own share and credits it on landing.
            debt.gold -= count;
            ActMakeGold(csUnit, count);
            yield return WaitEndOfFrame.Instance;
        }
        debt.settled = true;
        _debts.Remove(debt);
    }

    public void ActMakeGold(Unit csUnit, BigInteger count)
    {
        var cam = CameraController.Instance;
        var world = csUnit.IsAlive ? csUnit.Transform.Position : Vector3.Zero;
        var s = cam != null ? cam.GetWorldToScreenPoint(world) : world;
        var coin = VQ_Res.Instance?.GetGold(new Vector2(s.X, s.Y));
        if (coin == null)
        {
            // no pickup to fly: the gold is not lost
            CreditGold(count);
            UpdateGold();
            return;
        }
        coin.count = count;
        Fly(coin, coin.img, new Vector3(s.X, s.Y, 0), goldRectTr, false, credits: true);
    }

    /// <summary>Screen-reward gold: ten decorative coins, and the sum credited after the tenth frame.</summary>
    public void MakeGoldForUI(Transform? tr, BigInteger count)
    {
        var debt = new FlyInDebt { gold = count };
        _debts.Add(debt);
        if (GameObject.ActiveInHierarchy) StartRoutine(ActMakeGoldsForUI(tr, debt));
        else Settle(debt);
    }

    private IEnumerator ActMakeGoldsForUI(Transform? tr, FlyInDebt debt)
    {
        for (var i = 0; i < 10; i++)
        {
            if (debt.settled) yield break;
            ActMakeGoldForUI(tr, 1);
            yield return WaitEndOfFrame.Instance;
        }
        Settle(debt);
    }

    public void ActMakeGoldForUI(Transform? tr, BigInteger count)
    {
        var start = tr is { IsAlive: true } ? tr.Position : Vector3.Zero;
        var coin = VQ_Res.Instance?.GetGoldForUI(new Vector2(start.X, start.Y));
        if (coin == null) return;
        coin.count = count;
        Fly(coin, coin.img, start, goldRectTr, false, credits: false);
    }

    /// <summary>Diamond reward: up to ten icons, one a frame, then the sum; nothing flies for 0 or less.</summary>
    public void MakeDia(Transform? tr, int count)
    {
        var debt = new FlyInDebt { dia = count };
        _debts.Add(debt);
        if (count > 0 && GameObject.ActiveInHierarchy) StartRoutine(ActMakeDias(tr, debt));
        else
        {
            Settle(debt);
            UpdateDia();
        }
    }

    private IEnumerator ActMakeDias(Transform? tr, FlyInDebt debt)
    {
        var n = Math.Min(debt.dia, 10);
        for (var i = 0; i < n; i++)
        {
            if (debt.settled) yield break;
            ActMakeDia(tr, 1);
            yield return WaitEndOfFrame.Instance;
        }
        Settle(debt);
    }

    public void ActMakeDia(Transform? tr, int count)
    {
        var start = tr is { IsAlive: true } ? tr.Position : Vector3.Zero;
        var dia = VQ_Res.Instance?.GetDia(new Vector2(start.X, start.Y));
        if (dia == null) return;
        dia.count = count;
        Fly(dia, dia.img, start, diaRectTr, true, credits: false);
    }

    private void Settle(FlyInDebt debt)
    {
        if (debt.settled) return;
        debt.settled = true;
        _debts.Remove(debt);
        if (!debt.gold.IsZero) { CreditGold(debt.gold); UpdateGold(); }
        if (debt.dia != 0) { CreditDia(debt.dia); UpdateDia(); }
    }

    /// <summary>Credits at once whatever the stopped pacing routines still owed.</summary>
    private void SettleFlyIns()
    {
        foreach (var debt in _debts.ToArray()) Settle(debt);
    }

    /// <summary>
    /// A pickup's flight, kept on the pickup and replayed for its next flight: a kill drops a coin, and a new
    /// sequence of seven tweens, their curve and callbacks for every coin was most of the battle's garbage.
    /// </summary>
    internal sealed class PickupFlight
    {
        public required MainLayer owner;
        public required Sequence seq;
        public required PathCurve curve;
        public required RectTransform? target;
        public required Image? img;
        public required bool isDia;
        public required bool credits;
        public readonly Vector3[] path = new Vector3[4];
        public readonly List<Tweener<Vector3>> spins = new(4);
    }

    // What a pickup does when it lands: a kill coin credits its gold, every pickup goes back to its pool.
    private void Land(FlyingPickup pickup, bool credits)
    {
        if (credits)
        {
            if (!pickup.IsAlive || !pickup.GameObject.ActiveSelf) return;
            if (pickup is Gold coin) CreditGold(coin.count);
            UpdateGold();
            pickup.GameObject.SetActive(false);
        }
        else if (pickup.IsAlive) pickup.GameObject.SetActive(false);
    }

    /// <summary>
    /// One pickup's flight: a curve bending to one side into the counter, a fade in and out, a spin and the
    /// counter's bump, all together; the pickup lands when the whole has ended (1.1 s). The pickup keeps its
    /// flight and the next one replays it, pointed at the new start.
    /// </summary>
    private void Fly(FlyingPickup pickupBehaviour, Image? img, Vector3 start, RectTransform? target, bool isDia, bool credits)
    {
        var pickup = pickupBehaviour.Transform;
        var random = Host.Platform.Random;
        var end = target != null && target.IsAlive ? target.Position : start;
        var side = random.Range(0, 9) < 5 ? 1f : -1f;
        var o = Vector3.UnitX * random.Range(10, 100) * side;
        var d = end - start;

        pickup.Position = start;
        pickup.LocalRotation = Quaternion.Identity;
        if (img != null) img.Color = new Color(1f, 1f, 1f, 0f);

        var kept = pickupBehaviour.flight;
        var reuse = kept != null && kept.owner == this && kept.target == target && kept.img == img && kept.isDia == isDia && kept.credits == credits;
        if (!reuse && kept != null) kept.seq.Kill();
        var f = reuse ? kept! : new PickupFlight
        {
            owner = this, seq = null!, curve = new PathCurve(), target = target, img = img, isDia = isDia, credits = credits,
        };
        f.path[0] = start + d * 0.25f + o * 0.7f;
        f.path[1] = start + d * 0.5f + o;
        f.path[2] = start + d * 0.75f + o * 0.7f;
        f.path[3] = end;
        // read back as the pickup's position, as a path tween made now would read it
        f.curve.Set(pickup.Position, f.path, 10);
        if (reuse)
        {
            if (isDia)
                for (var k = 1; k <= 4; k++) f.spins[k - 1].SetEndValue(new Vector3(0, 0, 180f * k * side));
            f.seq.Replay();
            return;
        }

        Build(f, pickupBehaviour, img, target, isDia, credits, side);
    }

    // The first flight of a pickup makes its sequence (a method of its own: the callback's closure is made
    // only here, not at every flight).
    private void Build(PickupFlight f, FlyingPickup pickupBehaviour, Image? img, RectTransform? target, bool isDia, bool credits, float side)
    {
        var pickup = pickupBehaviour.Transform;
        var seq = Tween.Sequence();
        seq.Insert(0f, pickup.TweenPath(f.curve, 1f).SetEase(Ease.OutSine));
        if (img != null)
        {
            seq.Insert(0f, img.TweenFade(1f, 0.1f));
            seq.Insert(0.8f, img.TweenFade(0f, 0.2f));
        }
        if (isDia)
            for (var k = 1; k <= 4; k++)
            {
                var spin = pickup.TweenLocalEuler(new Vector3(0, 0, 180f * k * side), 0.25f);
                f.spins.Add(spin);
                seq.Insert((k - 1) * 0.25f, spin.SetEase(Ease.Linear));
            }
        else
        {
            seq.Insert(0f, pickup.TweenLocalEuler(new Vector3(0, 180f, 0), 0.5f).SetEase(Ease.Linear));
            seq.Insert(0.5f, pickup.TweenLocalEuler(new Vector3(0, 360f, 0), 0.5f).SetEase(Ease.Linear));
        }
        if (target != null)
        {
            seq.Insert(0.9f, target.TweenScale(1.2f, 0.1f));
            seq.Insert(1.0f, target.TweenScale(1f, 0.1f));
        }
        seq.AppendCallback(() => Land(pickupBehaviour, credits));
        seq.SetTarget(pickup.GameObject);
        f.seq = seq;
        pickupBehaviour.flight = f;
    }
}
