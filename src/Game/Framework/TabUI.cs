using Engine;

namespace Game.Framework;

/// <summary>
/// The base of the six tab screens: it tells the bottom tab bar when the tab becomes active or inactive
/// (also when it is destroyed while active). The tab bar sets the handlers right after it opened the tab.
/// </summary>
public partial class TabUI : Behaviour
{
    public int tabNo;
    public Action<int>? tabCallbackOnEnable;
    public Action<int>? tabCallbackOnDisable;

    public void SetTab(int tabNo, Action<int>? onEnable, Action<int>? onDisable)
    {
        this.tabNo = tabNo;
        tabCallbackOnEnable = onEnable;
        tabCallbackOnDisable = onDisable;
    }

    protected override void OnEnable() => OnActivated();

    protected override void OnDisable() => OnDeactivated();

    public virtual void OnActivated() => tabCallbackOnEnable?.Invoke(tabNo);

    public virtual void OnDeactivated() => tabCallbackOnDisable?.Invoke(tabNo);
}
