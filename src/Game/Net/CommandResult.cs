using System.Text.Json.Nodes;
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

/// <summary>
/// The one settled result of a command: its outcome and the reply's code (0 when there was none); an
/// accepted command carries its reply, a failed one the reason it failed.
/// </summary>
public readonly record struct CommandResult(CommandOutcome Outcome, int Code)
{
    /// <summary>The reply root of an accepted command; none otherwise.</summary>
    public JsonObject? Reply { get; init; }

    /// <summary>Why a failed command failed, as the alert or the log said it; none otherwise.</summary>
    public string? Reason { get; init; }

    public static CommandResult Accepted(int code = 0, JsonObject? reply = null) => new(CommandOutcome.Accepted, code) { Reply = reply };
    public static CommandResult Refused(int code) => new(CommandOutcome.Refused, code);
    public static CommandResult Failed(int code = 0, string? reason = null) => new(CommandOutcome.Failed, code) { Reason = reason };
}

/// <summary>
/// A command handed to the transport, as <see cref="NetCommand.Send"/> returns it: it settles once, with the
/// first verdict. The transport settles failures and refusals it handles itself; the reply's handler settles
/// it through its acceptance (<see cref="CommandReply"/>), which knows the exchange by the reply root it is
/// given, the moment the verdict is known and before anything is applied, so whatever the screens redraw
/// from the new state comes after. A handler that settles nothing is accepted with the reply's code.
/// </summary>
public class PendingCommand
{
    private Action<CommandResult>? _onSettled;

    internal PendingCommand(string aKey) => AKey = aKey;

    /// <summary>The command code ("aKey").</summary>
    public string AKey { get; }

    /// <summary>How the command ended; none while it is in flight.</summary>
    public CommandResult? Result { get; private set; }

    public bool IsSettled => Result is not null;

    /// <summary>Runs <paramref name="then"/> with the settled result: at once when the command has settled already.</summary>
    public PendingCommand Settled(Action<CommandResult> then)
    {
        if (Result is { } r) then(r);
        else _onSettled += then;
        return this;
    }

    internal void Settle(CommandResult result)
    {
        if (Result is not null) return;
        Result = result;
        var call = _onSettled;
        _onSettled = null;
        call?.Invoke(result);
    }

    /// <summary>The reply of an accepted command, for a settlement made before the reply is at hand.</summary>
    internal JsonObject? Reply { get; set; }

    /// <summary>Settles as accepted, with the reply the handler was given.</summary>
    internal void Accept(int code) => Settle(CommandResult.Accepted(code, Reply));

    /// <summary>Runs the reply handler with this command as the one its reply belongs to; whatever the handler did not settle is accepted with the reply's code.</summary>
    internal void RunHandler(JsonObject root, int rs, Action<JsonObject>? handler)
    {
        Reply = root;
        var handling = Handling.Of();
        handling?.Add(root, this);
        bool done = false;
        try
        {
            handler?.Invoke(root);
            done = true;
        }
        finally
        {
            handling?.Remove(root);
            // A handler that throws has applied at best part of the reply; whatever waits gets its controls back.
            if (done) Accept(rs);
            else Settle(CommandResult.Failed(-3, "the reply's handler failed"));
        }
    }

    /// <summary>The command whose reply handler was given <paramref name="root"/>, while that handler runs.</summary>
    internal static PendingCommand? Of(JsonObject root) =>
        Handling.Of() is { } h && h.TryGetValue(root, out var p) ? p : null;

    /// <summary>The replies being handled on this host, by root, with the commands they answer.</summary>
    private sealed class Handling : Dictionary<JsonObject, PendingCommand>
    {
        public Handling() : base(ReferenceEqualityComparer.Instance) { }

        public static Handling? Of() => GameHost.CurrentOrNull?.Statics.Get<Handling>();
    }
}

/// <summary>
/// A command whose reply handler hands a value back to whoever sent it (a rank screen gets its season
/// reward): <see cref="Then"/> gets the value once the handler has applied the reply.
/// </summary>
public sealed class PendingCommand<T> : PendingCommand where T : class
{
    private Action<T>? _then;
    private bool _handed;

    internal PendingCommand(string aKey) : base(aKey) { }

    /// <summary>What the handler handed back; none until it has, or when it had nothing to hand (a refusal, an unreadable reply).</summary>
    public T? Value { get; private set; }

    /// <summary>Runs <paramref name="onValue"/> with the handler's value: at once when it is here already; never when the handler hands none.</summary>
    public PendingCommand<T> Then(Action<T> onValue)
    {
        if (Value is { } v) onValue(v);
        else if (!_handed) _then += onValue;
        return this;
    }

    internal void Hand(T? value)
    {
        _handed = true;
        if (value is null) return;
        Value = value;
        var call = _then;
        _then = null;
        call?.Invoke(value);
    }
}

/// <summary>
/// What a screen disables while its commands are in flight, given back on every outcome: accepted, refused or
/// failed. <see cref="Hold"/> takes the commands the press sent; the button comes back once all of them have
/// settled (at once when none was sent, for example when the request operation found nothing to send). On
/// acceptance it comes back before the handler applies the reply, so a screen that redraws the button from
/// the new state (greyed once a reward is taken) has the last word.
/// <code>InFlight.Hold(enchantBtn, NetController.Instance?.ReqEnchantItem(item.rNo, steps));</code>
/// </summary>
public static class InFlight
{
    /// <summary>
    /// Disables <paramref name="button"/> until every command given has settled; a button that was already
    /// disabled is left alone, and one whose commands have all settled is not touched.
    /// </summary>
    public static void Hold(Button? button, params PendingCommand?[] commands)
    {
        int pending = commands.Count(c => c is { IsSettled: false });
        if (button is null || !button.Interactable || pending == 0) return;
        button.Interactable = false;
        foreach (var c in commands)
        {
            if (c is not { IsSettled: false }) continue;
            c.Settled(_ =>
            {
                if (--pending == 0 && button.IsAlive) button.Interactable = true;
            });
        }
    }
}
