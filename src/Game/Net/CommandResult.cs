using Engine;
using Engine.Ui;

namespace Game.Net;

/// <summary>How a command ended.</summary>
public enum CommandOutcome
{
    /// <summary>The server answered "rs" 0, or a code the command's handler gives a meaning of its own.</summary>
    Accepted,

    /// <summary>The server refused it: the reply's code was shown and nothing was applied.</summary>
    Refused,

    /// <summary>No answer to act on: no connection, an HTTP error, an unreadable reply, a request that could not be signed.</summary>
    Failed,
}

/// <summary>The one settled result of a command: its outcome and the reply's code (0 when there was none).</summary>
public readonly record struct CommandResult(CommandOutcome Outcome, int Code)
{
    public static CommandResult Accepted(int code = 0) => new(CommandOutcome.Accepted, code);
    public static CommandResult Refused(int code) => new(CommandOutcome.Refused, code);
    public static CommandResult Failed(int code = 0) => new(CommandOutcome.Failed, code);
}

/// <summary>
/// The settlement of one exchange: settles once, with the first verdict. The transport settles failures and
/// refusals it handles itself; while a reply's handler runs, the exchange is <see cref="Current"/> and the
/// handler's acceptance (<see cref="CommandReply"/>) settles it the moment the verdict is known, before the
/// handler applies anything, so whatever the screens redraw from the new state comes after.
/// </summary>
internal sealed class CommandSettlement
{
    private Action<CommandResult>? _onSettled;

    public CommandSettlement(Action<CommandResult>? onSettled) => _onSettled = onSettled;

    public CommandResult? Result { get; private set; }

    public void Settle(CommandResult result)
    {
        if (Result is not null) return;
        Result = result;
        var call = _onSettled;
        _onSettled = null;
        call?.Invoke(result);
    }

    /// <summary>The exchange whose reply handler is running on this thread, or none.</summary>
    [ThreadStatic] private static CommandSettlement? _current;

    public static CommandSettlement? Current => _current;

    /// <summary>Runs a reply handler with its exchange current; whatever the handler did not settle is accepted with the reply's code.</summary>
    public void RunHandler(int rs, Action handler)
    {
        var outer = _current;
        _current = this;
        bool done = false;
        try
        {
            handler();
            done = true;
        }
        finally
        {
            _current = outer;
            // A handler that throws has applied at best part of the reply; whatever waits gets its controls back.
            Settle(done ? CommandResult.Accepted(rs) : CommandResult.Failed(-3));
        }
    }

    /// <summary>Settles the running handler's exchange, if any.</summary>
    public static void SettleCurrent(CommandResult result) => _current?.Settle(result);
}

/// <summary>
/// What a screen disables while its command is in flight, given back on every outcome: accepted, refused or
/// failed. Every command sent inside <see cref="Hold(Button?, Action)"/> holds the button; it comes back once
/// all of them have settled (at once when none was sent, for example when the request operation found
/// nothing to send). On acceptance it comes back before the handler applies the reply, so a screen that
/// redraws the button from the new state (greyed once a reward is taken) has the last word.
/// <code>InFlight.Hold(enchantBtn, () => NetController.Instance?.ReqEnchantItem(item.rNo, steps));</code>
/// </summary>
public static class InFlight
{
    private sealed class Scope
    {
        public readonly List<Button> Buttons = [];
        public int Pending;
        public bool Sending = true;

        public void GiveBack()
        {
            foreach (var b in Buttons)
                if (b.IsAlive) b.Interactable = true;
        }

        public void OnSettled(CommandResult _)
        {
            Pending--;
            if (Pending == 0 && !Sending) GiveBack();
        }
    }

    [ThreadStatic] private static Scope? _open;

    /// <summary>Disables <paramref name="button"/> and runs <paramref name="send"/>; the button comes back when every command sent in it settles.</summary>
    public static void Hold(Button? button, Action send) => Hold(send, button);

    /// <summary>Disables the buttons and runs <paramref name="send"/>; they come back when every command sent in it settles.</summary>
    public static void Hold(Action send, params Button?[] buttons)
    {
        var scope = new Scope();
        foreach (var b in buttons)
            if (b is not null && b.Interactable)
            {
                b.Interactable = false;
                scope.Buttons.Add(b);
            }
        var outer = _open;
        _open = scope;
        try
        {
            send();
        }
        finally
        {
            _open = outer;
            scope.Sending = false;
            if (scope.Pending == 0) scope.GiveBack();
        }
    }

    /// <summary>The settled-outcome hook of the hold a command is being sent in, or none.</summary>
    internal static Action<CommandResult>? Capture()
    {
        if (_open is not { } scope) return null;
        scope.Pending++;
        return scope.OnSettled;
    }
}
