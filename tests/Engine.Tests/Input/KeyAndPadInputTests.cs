/*
 * Feeds raw key, pad and pointer events into a headless Runtime and checks which actions come out.
 * Tests that need a running engine build their own World, whose Recorder component refills its
 * Pressed set in every OnFrame. World.Pressed therefore speaks only of the last frame run, so a
 * press has to be followed by Host.Step before it is asserted. Held state, stick and pad flags are
 * read straight from the InputRouter. The tests of binding rules and default keys use a bare
 * KeyBindings and need no frame.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Input;

/// <summary>
/// Physical keys reach the game through the bindings, pad buttons through the pad map, and a release lets go of
/// the action its press took, whatever changed in between.
/// </summary>
public sealed class KeyAndPadInputTests
{
    /// <summary>Notes the actions pressed in each frame, as a game behaviour would see them.</summary>
    sealed class Recorder : Behaviour
    {
        public readonly HashSet<Key> Pressed = new();
        protected internal override void OnFrame()
        {
            // Without this, an old press could satisfy a later check: X and LB both map to Digit1,
            // so LB's check in the pad test would pass on X's press.
            Pressed.Clear();
            // Only actions listed in KeyBindings.Actions are asked about, so Pressed is false for
            // any other key.
            foreach (var k in KeyBindings.Actions)
                if (Runtime.Input.WasPressed(k)) Pressed.Add(k);
        }
    }

    sealed class World : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host and the recorder both
        /// get this one runtime.
        /// </summary>
        public readonly Runtime Runtime = new();
        public readonly HeadlessHost Host;
        public readonly Recorder Seen;
        public World()
        {
            Host = new HeadlessHost(Runtime);
            Seen = Runtime.CreateObject("recorder").AddComponent<Recorder>();
        }
        public InputRouter Input => Runtime.Input;
        public bool Pressed(Key k) => Seen.Pressed.Contains(k);
        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [InlineData(KeyCode.Left, Key.Left)]
    [InlineData(KeyCode.Escape, Key.Back)]
    [InlineData(KeyCode.D2, Key.Digit2)]
    [InlineData(KeyCode.KpEnter, Key.Enter)] // the keypad's twin, while nothing else has it
    [InlineData(KeyCode.P, Key.Pause)]
    public void A_physical_key_does_its_bound_action(KeyCode code, Key action)
    {
        using var w = new World();
        w.Input.KeyCodeDown(code);
        w.Host.Step();
        // The press is seen through the recorder's frame, the hold through the router, which keeps
        // it until the key goes up.
        Assert.True(w.Pressed(action));
        Assert.True(w.Input.IsHeld(action));
        w.Input.KeyCodeUp(code);
        w.Host.Step();
        Assert.False(w.Input.IsHeld(action));
    }

    [Fact]
    public void A_key_bound_elsewhere_is_refused_and_a_free_one_takes_over()
    {
        var b = new KeyBindings();
        // Left already belongs to Key.Left: the call fails, names that holder in clash and leaves
        // Space on its own key.
        Assert.False(b.TryBind(Key.Space, KeyCode.Left, out var clash));
        Assert.Equal(Key.Left, clash);
        Assert.Equal(KeyCode.Space, b.CodeOf(Key.Space));
        Assert.True(b.TryBind(Key.Space, KeyCode.W, out _));
        Assert.Equal(Key.Space, b.ActionOf(KeyCode.W));
        // Binding moves the action rather than adding a second key, so the old key is left with no
        // action.
        Assert.Null(b.ActionOf(KeyCode.Space));
        Assert.True(b.TryBind(Key.Space, KeyCode.W, out _)); // its own key again
        // C# lets any number be cast to an enum, so TryBind has to refuse codes that are not keys.
        Assert.False(b.TryBind(Key.Space, (KeyCode)999, out _));
        // The keypad's Enter is Enter's twin only while free.
        Assert.True(b.TryBind(Key.Digit1, KeyCode.KpEnter, out _));
        Assert.Equal(Key.Digit1, b.ActionOf(KeyCode.KpEnter));
        b.Reset();
        Assert.Equal(KeyCode.Space, b.CodeOf(Key.Space));
    }

    [Fact]
    public void A_release_after_a_rebinding_lets_go_of_the_action_the_press_took()
    {
        using var w = new World();
        w.Input.KeyCodeDown(KeyCode.Left);
        w.Host.Step();
        // By the time the key goes up it no longer leads to Key.Left. A release looked up in the
        // current bindings would miss it, and the action would stay held.
        Assert.True(w.Input.Bindings.TryBind(Key.Left, KeyCode.A, out _));
        w.Input.KeyCodeUp(KeyCode.Left);
        w.Host.Step();
        Assert.False(w.Input.IsHeld(Key.Left));
    }

    [Fact]
    public void A_capture_takes_the_next_key_instead_of_its_action()
    {
        using var w = new World();
        KeyCode got = KeyCode.None;
        w.Input.CaptureNextKey(c => got = c);
        Assert.True(w.Input.Capturing);
        w.Host.PressKeyCode(KeyCode.Escape);
        w.Host.Step();
        Assert.Equal(KeyCode.Escape, got);
        Assert.False(w.Pressed(Key.Back));
        Assert.False(w.Input.Capturing);
        // The capture was used up by the first Escape, so the same key now does its action again.
        w.Host.PressKeyCode(KeyCode.Escape);
        w.Host.Step();
        Assert.True(w.Pressed(Key.Back));
    }

    [Fact]
    public void Pad_buttons_do_their_actions_and_mark_the_pad_in_use_until_a_key_or_the_mouse()
    {
        using var w = new World();
        int backs = 0;
        w.Input.BackPressed += () => backs++;
        w.Input.PadPlug(true);
        w.Host.Step();
        Assert.True(w.Input.PadConnected);
        Assert.False(w.Input.PadInUse);
        foreach (var b in PadMap.Buttons)
        {
            w.Input.PadButtonDown(b);
            w.Host.Step();
            Assert.True(w.Pressed(PadMap.ActionOf(b)), b.ToString());
            // Released before the next button goes down, so that a button sharing the action makes
            // a fresh press.
            w.Input.PadButtonUp(b);
            w.Host.Step();
            Assert.False(w.Input.IsHeld(PadMap.ActionOf(b)), b.ToString());
        }
        // Counted over the whole loop, so no other mapped button may raise BackPressed.
        Assert.Equal(1, backs); // B
        Assert.True(w.Input.PadInUse);
        w.Host.PressKeyCode(KeyCode.Right);
        w.Host.Step();
        Assert.False(w.Input.PadInUse);
        w.Input.PadStick(new Vector2(0.9f, 0.1f));
        w.Host.Step();
        Assert.True(w.Input.PadInUse);
        w.Input.PointerMove(new Vector2(300f, 300f));
        w.Host.Step();
        Assert.False(w.Input.PadInUse);
        // A stick resting within its dead zone is not play.
        w.Input.PadStick(new Vector2(0.1f, -0.1f));
        w.Host.Step();
        Assert.False(w.Input.PadInUse);
    }

    [Fact]
    public void Unplugging_the_pad_lets_go_of_what_it_held_and_says_so()
    {
        using var w = new World();
        var plugs = new List<bool>();
        w.Input.PadPlugged += plugs.Add;
        w.Input.PadPlug(true);
        // Neither the button nor the stick is let go before the unplugging, which alone must clear
        // both.
        w.Input.PadButtonDown(PadButton.DpadLeft);
        w.Input.PadStick(new Vector2(-1f, 0f));
        w.Host.Step();
        Assert.True(w.Input.IsHeld(Key.Left));
        w.Input.PadPlug(false);
        w.Host.Step();
        Assert.False(w.Input.IsHeld(Key.Left));
        Assert.Equal(Vector2.Zero, w.Input.Stick);
        Assert.False(w.Input.PadInUse);
        // Plugged again: picked up again; a repeated notice changes nothing.
        w.Input.PadPlug(true);
        w.Input.PadPlug(true);
        w.Host.Step();
        // Four PadPlug calls (true, false, true, true) give three notices, as the last one changes
        // no state.
        Assert.Equal([true, false, true], plugs);
    }

    [Fact]
    public void Every_action_has_a_distinct_default_key_and_a_name()
    {
        var b = new KeyBindings();
        var codes = KeyBindings.Actions.Select(b.CodeOf).ToList();
        // A default key shared by two actions would make the distinct count smaller.
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.All(codes, c => Assert.True(KeyBindings.IsBindable(c)));
        // Runs over the whole enum, KeyCode.None included, so even that needs a text.
        Assert.All(Enum.GetValues<KeyCode>(), c => Assert.False(string.IsNullOrEmpty(KeyBindings.NameOf(c))));
        Assert.Equal("X / LB", PadMap.NamesOf(Key.Digit1));
    }
}
