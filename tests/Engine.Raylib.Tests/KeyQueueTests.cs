/*
 * Checks how RaylibInputDevice.ApplyKeys turns one frame's queue of pressed keys, plus a query for
 * keys still held, into the down, held and up answers of InputState. Each test plays its frames by
 * hand: BeginFrame, then one ApplyKeys call, then the questions. Both inputs come from the test,
 * so no window is needed.
 */
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Raylib.Tests;

public class KeyQueueTests
{
    private static readonly Func<KeyboardKey, bool> NothingHeld = _ => false;

    [Fact]
    public void A_tap_between_two_frames_is_seen_once_as_pressed_and_released()
    {
        var state = new InputState();
        state.BeginFrame();
        RaylibInputDevice.ApplyKeys(state, [KeyboardKey.Escape], NothingHeld);
        // The press is queued but the key is no longer held, so down and up are both true within
        // this one frame.
        Assert.True(state.GetKeyDown(Key.Escape));
        Assert.True(state.GetKeyUp(Key.Escape));
        Assert.False(state.GetKey(Key.Escape));

        state.BeginFrame();
        RaylibInputDevice.ApplyKeys(state, [], NothingHeld);
        Assert.False(state.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void A_held_key_is_pressed_once_and_released_when_let_go()
    {
        var state = new InputState();
        var held = new HashSet<KeyboardKey> { KeyboardKey.Enter };
        state.BeginFrame();
        RaylibInputDevice.ApplyKeys(state, [KeyboardKey.Enter], held.Contains);
        Assert.True(state.GetKeyDown(Key.Enter));
        Assert.True(state.GetKey(Key.Enter));

        state.BeginFrame();
        // With an empty queue only the held query keeps GetKey true, and the press must not
        // repeat.
        RaylibInputDevice.ApplyKeys(state, [], held.Contains);
        Assert.False(state.GetKeyDown(Key.Enter));
        Assert.True(state.GetKey(Key.Enter));

        held.Clear();
        state.BeginFrame();
        RaylibInputDevice.ApplyKeys(state, [], held.Contains);
        Assert.True(state.GetKeyUp(Key.Enter));
        Assert.False(state.GetKey(Key.Enter));
    }

    [Fact]
    public void A_held_key_let_go_and_pressed_again_between_frames_is_a_new_press()
    {
        var state = new InputState();
        var held = new HashSet<KeyboardKey> { KeyboardKey.Space };
        state.BeginFrame();
        RaylibInputDevice.ApplyKeys(state, [KeyboardKey.Space], held.Contains);
        state.BeginFrame();
        // The key looks held in both frames; only its second queue entry tells of the release
        // between them.
        RaylibInputDevice.ApplyKeys(state, [KeyboardKey.Space], held.Contains);
        Assert.True(state.GetKeyDown(Key.Space));
        Assert.True(state.GetKey(Key.Space));
    }

    [Fact]
    public void Keys_the_game_does_not_use_are_ignored()
    {
        var state = new InputState();
        state.BeginFrame();
        // Q comes first, so an unused key must not stop the Escape behind it.
        RaylibInputDevice.ApplyKeys(state, [KeyboardKey.Q, KeyboardKey.Escape], NothingHeld);
        Assert.True(state.GetKeyDown(Key.Escape));
    }
}
