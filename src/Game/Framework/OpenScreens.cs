using Game.Main;

namespace Game.Framework;

/// <summary>
/// The open screens, found on the screen stack: what a reply does to one particular screen (hands it the
/// list it asked for, flips the panel that sent the command, closes a dialog), and the way the battle and
/// the player state reach the main screen (<see cref="VQ_Layer.csMainLayer"/>). Redraws of the player's
/// state go through <c>PlayerChanges</c> instead.
/// </summary>
public static class OpenScreens
{
    /// <summary>The screen's component while the screen is anywhere on the stack; none when it is closed.</summary>
    public static T? Find<T>(UIName id) where T : class =>
        VQ_Layer.Instance?.GetLayer(id) is { IsAlive: true } layer ? layer.GetComponent<T>() : null;

    /// <summary>Whether the screen is the top screen.</summary>
    public static bool IsTop(UIName id)
    {
        var layers = VQ_Layer.Instance;
        return layers is not null && layers.GetLayerListCnt() > 0 && layers.TopID == id;
    }

    /// <summary>The screen's component only while it is the top screen.</summary>
    public static T? Top<T>(UIName id) where T : class => IsTop(id) ? Find<T>(id) : null;

    /// <summary>Closes the screen when it is the top screen, never the one under it.</summary>
    public static void CloseTop(UIName id, bool withAnimation)
    {
        if (IsTop(id)) VQ_Layer.Instance!.PopLayer(withAnimation, false);
    }

    /// <summary>The main screen, while it exists.</summary>
    public static MainLayer? Main => VQ_Layer.Instance?.csMainLayer is { IsAlive: true } m ? m : null;
}
