using brenvok;
using Engine;

namespace Game.Main;

/// <summary>
/// What the start-up's pop-up screens share: their drawing order is raised once they start, and they
/// listen to their screen animation only while they are active.
/// </summary>
public abstract class StartupScreen : Behaviour
{
    public UIAction? csUIAction;
    private bool _subscribed;

    protected override void OnEnable()
    {
        if (csUIAction == null || _subscribed) return;
        csUIAction.OnActEnableEnd += OnActEnableEnd;
        csUIAction.OnActDisableEnd += OnActDisableEnd;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (csUIAction == null || !_subscribed) return;
        csUIAction.OnActEnableEnd -= OnActEnableEnd;
        csUIAction.OnActDisableEnd -= OnActDisableEnd;
        _subscribed = false;
    }

    protected override void Start() => Framework.VQ_Layer.RaisePopupOrder(this);

    public virtual void OnActEnableEnd() { }
    public virtual void OnActDisableEnd() { }
}
