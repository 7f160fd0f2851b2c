/*
 * Feeds a simulated mouse and keyboard through DesktopInputFeeder on a headless host, and checks
 * the engine input, UI clicks and cursor changes that result. A test first calls Load, which
 * builds the scene and creates the feeder, and then plays time frame by frame through the Frame
 * helper. That helper writes the mouse, Esc and focus fields of the shared device state, applies
 * it and steps the engine once, so assertions see the frame just run. Key states, the queue of
 * pressed keys and the other mouse buttons are left alone by the helper: they stay as a test set
 * them until it clears them.
 */
using System.Numerics;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>Counts the clicks of the test button.</summary>
public sealed class ClickProbe : Component
{
    public int Clicks { get; private set; }

    /// <summary>
    /// Reached through the UiBinding that Load puts on the button, by component and method name, so
    /// a count here shows that the whole path from device to click worked.
    /// </summary>
    public void Clicked() => Clicks++;
}

public sealed class DesktopInputFeederTests : IDisposable
{
    /// <summary>
    /// OnButton is both where Load places the button and where the mouse points. OnGameView lies
    /// 1100 pixels to its left and 500 away vertically, far outside a button of 200 by 100.
    /// </summary>
    private static readonly Vector2 OnButton = new(1700, 900);
    private static readonly Vector2 OnGameView = new(600, 400);

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// One instance for the whole test: Frame works out press and release from the LeftDown that
    /// the previous frame left in it.
    /// </summary>
    private readonly DeviceState _d = new() { ScreenWidth = 1920, ScreenHeight = 1080 };
    private readonly ClickProbe _probe = new();
    /// <summary>
    /// Null until Load has run, so Frame can't be called before it.
    /// </summary>
    private DesktopInputFeeder _feeder = null!;

    private InputState Input => _host.Context.Input;

    public void Dispose() => _host.Dispose();

    private void Load(bool withCamera)
    {
        var scene = new Scene("play");
        if (withCamera)
        {
            var cam = new GameObject("Camera");
            cam.AddComponent(new Camera());
            scene.Add(cam);
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        var button = new GameObject("Fire");
        button.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new(200, 100) });
        button.Transform.LocalPosition = new Vector3(OnButton, 0);
        button.Transform.SetParent(canvas.Transform, false);
        var b = new Button();
        // The binding looks for ClickProbe on the canvas, not on the button, which is why the
        // probe is added to the canvas below.
        b.OnClick.Add(new UiBinding(canvas, nameof(ClickProbe), nameof(ClickProbe.Clicked)));
        button.AddComponent(b);
        canvas.AddComponent(_probe);
        scene.Add(canvas);
        _host.Load(scene);
        _feeder = new DesktopInputFeeder(_host.Context);
    }

    private MouseRouter Router => MouseRouter.For(_host.Context);

    /// <summary>One frame: the mouse at <paramref name="at"/>, then the engine runs it. Play runs unless <paramref name="play"/> is false.</summary>
    private CursorChange Frame(Vector2 at, bool left, Vector2 delta = default, bool esc = false, bool focused = true, bool play = true, bool[]? changes = null)
    {
        // Play is marked again in each frame that has it, and before Apply, so one test can mix
        // frames with and without play.
        if (play)
        {
            Router.MarkPlayRunning();
        }

        // Both edges compare with the previous frame and must be set before LeftDown is
        // overwritten. Held, then left: false, gives LeftReleased true; held twice gives neither
        // edge.
        _d.LeftPressed = left && !_d.LeftDown;
        _d.LeftReleased = !left && _d.LeftDown;
        _d.LeftDown = left;
        // No list gives a count of −1, while [true, false] gives 2. Entries of an earlier list
        // stay in LeftChanges, so the count alone tells what belongs to this frame.
        _d.LeftChangeCount = changes?.Length ?? -1;
        changes?.CopyTo(_d.LeftChanges, 0);
        _d.MousePosition = at;
        _d.MouseDelta = delta;
        _d.EscapePressed = esc;
        _d.Focused = focused;
        // The cursor change is decided before the engine steps, so whatever the step brings about
        // can only show in the next frame's result.
        var change = _feeder.Apply(_d, Input);
        _host.Step(1);
        return change;
    }

    [Fact]
    public void ClickOnTheGameView_CapturesWithoutFiring_ThenTheMouseLooksAndFires_AndEscFreesAndPauses()
    {
        Load(withCamera: true);

        Assert.Equal(CursorChange.Capture, Frame(OnGameView, left: true));
        Assert.False(Input.GetButton("Fire"));
        Frame(OnGameView, left: true, delta: new Vector2(300, 200)); // raylib's jump after capturing
        Assert.Equal(0f, Input.GetAxis(InputState.MouseCountsX));
        // Only the first movement after the capture was dropped; this one arrives unscaled. The
        // button also has to come up here, because the press that captured does not fire and the
        // shot below needs a new one.
        Frame(OnGameView, left: false, delta: new Vector2(30, -20));
        Assert.Equal((30f, -20f), (Input.GetAxis(InputState.MouseCountsX), Input.GetAxis(InputState.MouseCountsY)));
        Assert.Equal(0f, Input.GetAxis(InputState.MouseX)); // the touch look path is not the mouse's
        Frame(OnGameView, left: true);
        Assert.True(Input.GetButtonDown("Fire"));

        // The left button is still held in this frame: Fire goes up because the capture ends, not
        // because the mouse let go.
        Assert.Equal(CursorChange.Release, Frame(OnGameView, left: true, esc: true));
        Assert.True(Input.GetButtonUp("Fire"));
        Assert.True(Input.GetButtonDown(MouseRouter.PauseButton));
        Assert.Equal(0, _probe.Clicks);
    }

    [Fact]
    public void AQuickClick_WithinOneFrame_IsNotLost_OnAButtonOrAsAShot()
    {
        Load(withCamera: true);

        // Pressed and released before the frame: raylib's own state shows the button up.
        Frame(OnButton, left: false, changes: [true, false]);
        Assert.Equal(1, _probe.Clicks);

        Frame(OnGameView, left: false, changes: [true, false]); // captures, and is spent doing so
        Assert.True(Router.Captured);
        // The shot lasts one frame: Fire goes down in the frame that gets the click and up in the
        // next, though LeftDown is false in both.
        Frame(OnGameView, left: false, changes: [true, false]);
        Assert.True(Input.GetButtonDown("Fire"));
        Frame(OnGameView, left: false);
        Assert.True(Input.GetButtonUp("Fire"));
    }

    [Fact]
    public void WithoutPlay_OrWithAPageUp_TheCursorStaysFree_AndAPageComingUpFreesIt()
    {
        Load(withCamera: true);
        Assert.Equal(CursorChange.None, Frame(OnGameView, left: true, play: false));
        // Lets the button go, so that the press below is a new edge and differs from the first one
        // only in that play runs.
        Frame(OnGameView, left: false, play: false);
        Assert.False(Router.Captured);

        Frame(OnGameView, left: true);
        Assert.True(Router.Captured);
        var page = new GameObject("Page");
        page.AddComponent(new ClickablePage());
        _host.Context.Scenes.Active.Add(page);
        // Switched off and on once it is in the active scene, so that the page comes up while the
        // mouse is captured.
        page.SetActive(false);
        page.SetActive(true);
        // This frame steps the engine with the page up; the release is expected from the Apply of
        // the frame after it.
        Frame(OnGameView, left: false);
        Assert.Equal(CursorChange.Release, Frame(OnGameView, left: false));
        Assert.False(Router.Captured);
    }

    [Fact]
    public void FreeMouse_OnAButton_ClicksItLikeAFinger_AndDoesNotCapture()
    {
        Load(withCamera: true);

        // Play runs and a camera is there, as in the capture tests: only the place of the press
        // makes it a pointer press here.
        Assert.Equal(CursorChange.None, Frame(OnButton, left: true));
        Assert.True(Input.PointerDown);
        Assert.Equal(CursorChange.None, Frame(OnButton, left: false));

        Assert.Equal(1, _probe.Clicks);
        Assert.False(_feeder.Captured);
        Assert.False(Input.GetButton("Fire"));
    }

    [Fact]
    public void FocusLost_WhileHoldingAButton_DropsThePressWithoutAClick()
    {
        Load(withCamera: true);
        Frame(OnButton, left: true);

        Frame(OnButton, left: true, focused: false);
        // LeftDown is still true from the unfocused frame, so the helper reports a release right
        // over the button. It must not click, as the press was dropped with the focus.
        Frame(OnButton, left: false, focused: true);

        Assert.Equal(0, _probe.Clicks);
        Assert.Null(UiPointer.For(_host.Context).PressedButton);
    }

    [Fact]
    public void NoPlay_APressAwayFromTheUi_IsTouchZero()
    {
        Load(withCamera: false);

        Assert.Equal(CursorChange.None, Frame(OnGameView, left: true, play: false));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        // The ten pixels to the right are what turns the held touch from Began into Moved.
        Frame(OnGameView + new Vector2(10, 0), left: true, play: false);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Frame(OnGameView, left: false, play: false);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.Equal(0, Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void IdleKeys_DoNotOverwriteWhatSomethingElseSet_ButAKeyPressIsFed_AndAQuickTapToo()
    {
        Load(withCamera: true);
        Input.SetAxis("Horizontal", 0.5f); // a scenario or the on-screen stick
        Input.SetButton("Jump", true);

        // With no key down the feeder must leave both values alone; writing its own zero and false
        // each frame would wipe out the 0.5 and the held Jump.
        Frame(OnGameView, left: false);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetButton("Jump"));

        _d.KeyHorizontal = -1f;
        int reload = KeyTable.IndexOf(Raylib_cs.KeyboardKey.R);
        _d.Keys[reload] = true;
        Frame(OnGameView, left: false);
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetButtonDown("Reload"));

        _d.Keys[reload] = false;
        Frame(OnGameView, left: false);
        Assert.True(Input.GetButtonUp("Reload"));

        // Tapped and let go between two frames: only the queue of pressed keys saw it.
        _d.PressedKeys[0] = Raylib_cs.KeyboardKey.R;
        // The count has to go back to 0 after one frame, or the same tap would be fed again and
        // Reload would not go up in the next.
        _d.PressedKeyCount = 1;
        Frame(OnGameView, left: false);
        _d.PressedKeyCount = 0;
        Assert.True(Input.GetButtonDown("Reload"));
        Frame(OnGameView, left: false);
        Assert.True(Input.GetButtonUp("Reload"));
    }

    [Fact]
    public void APressTheBannerClaims_NeitherClicksNorCaptures_AndTheNextPressIsTheGamesAgain()
    {
        Load(withCamera: true);
        var asked = new List<Vector2>();
        // Notes each position it is asked about and claims only the button's. The exact comparison
        // holds because the tests pass the same constant.
        _feeder.ClaimsPress = at =>
        {
            asked.Add(at);
            return at == OnButton;
        };

        Frame(OnButton, left: true);
        Frame(OnButton, left: true);
        Frame(OnButton, left: false);
        Frame(OnButton, left: false, changes: [true, false]);
        Assert.Equal(0, _probe.Clicks);
        Assert.False(Input.PointerDown);
        // Asked once a press, not once a frame: the four frames above hold one press held over two
        // frames and one quick click, which makes two.
        Assert.Equal([OnButton, OnButton], asked);

        Frame(OnGameView, left: true); // not the banner's: the game takes the mouse
        Assert.True(Router.Captured);
        Frame(OnGameView, left: false);
        Frame(OnButton, left: true); // captured: the banner is not asked while the game looks around
        // The third question was the press on the game view; the captured press on the button
        // added none and fired instead.
        Assert.Equal(3, asked.Count);
        Assert.True(Input.GetButtonDown("Fire"));
    }

    private ControlBindings Bindings => PlayerSettings.For(_host.Context).Bindings;

    /// <summary>
    /// Gives an action's row for Bindings.Set, whereas Key below gives a key's place in the device
    /// state's Keys. Both are plain ints, so the compiler won't catch a mix-up.
    /// </summary>
    private static int Action(string name) => ControlBindings.IndexOf(name);

    private static int Key(Raylib_cs.KeyboardKey key) => KeyTable.IndexOf(key);

    [Fact]
    public void ReboundKeys_HoldTheirActionsButtons_AndTheOldKeysNoLonger()
    {
        Load(withCamera: true);
        Bindings.Set(Action(ControlBindings.Jump), 0, "F");
        Bindings.Set(Action(ControlBindings.MoveForward), 0, "I");
        Bindings.Set(Action(ControlBindings.MoveForward), 1, string.Empty);

        // Space and W stay down to the end of the test, which is what lets Space hold Jump again
        // after the reset.
        _d.Keys[Key(Raylib_cs.KeyboardKey.Space)] = true;
        _d.Keys[Key(Raylib_cs.KeyboardKey.W)] = true;
        Frame(OnGameView, left: false);
        Assert.False(Input.GetButton("Jump"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));

        _d.Keys[Key(Raylib_cs.KeyboardKey.F)] = true;
        _d.Keys[Key(Raylib_cs.KeyboardKey.I)] = true;
        Frame(OnGameView, left: false);
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.Equal(1f, Input.GetAxis("Vertical"));

        // A key bound to two actions holds both (the controls page shows the clash).
        Bindings.Set(Action(ControlBindings.Reload), 1, "F");
        // F has been down since the frame before, yet Reload gets a down edge: the edge follows
        // the action's own state, not a new key press.
        Frame(OnGameView, left: false);
        Assert.True(Input.GetButton("Jump"));
        Assert.True(Input.GetButtonDown("Reload"));

        // After the reset F holds nothing and R is not down, so Reload goes up, while Jump passes
        // from F to Space without a gap.
        Bindings.ResetAll();
        Frame(OnGameView, left: false);
        Assert.True(Input.GetButton("Jump")); // Space again
        Assert.True(Input.GetButtonUp("Reload"));
    }

    [Fact]
    public void FireOnAKey_AndZoomOnTheMiddleButton_LeaveTheLeftButtonAClickThatDoesNotFire()
    {
        Load(withCamera: true);
        Bindings.Set(Action(ControlBindings.Fire), 0, "F");
        Bindings.Set(Action(ControlBindings.Zoom), 0, InputCodes.MouseMiddle);
        Frame(OnGameView, left: true); // captures
        Frame(OnGameView, left: false);
        // The mouse is already captured, so this press isn't spent on capturing; Fire stays up
        // only because its binding moved to F.
        Frame(OnGameView, left: true);
        Assert.False(Input.GetButton("Fire"));

        _d.Keys[Key(Raylib_cs.KeyboardKey.F)] = true;
        _d.RightDown = true;
        _d.OtherMouseDown[2] = true;
        Frame(OnGameView, left: false);
        Assert.True(Input.GetButtonDown("Fire"));
        Assert.True(Input.GetButtonDown("Zoom"));

        _d.RightDown = false;
        _d.OtherMouseDown[2] = false;
        _d.Keys[Key(Raylib_cs.KeyboardKey.F)] = false;
        Frame(OnGameView, left: false);
        Assert.True(Input.GetButtonUp("Fire"));
        Assert.True(Input.GetButtonUp("Zoom"));
    }

    [Fact]
    public void PauseOnP_FreesTheCursorAndPauses_AndEscNoLonger_AndTheWindowsActionsFollowTheirKeys()
    {
        Load(withCamera: true);
        Bindings.Set(Action(ControlBindings.Pause), 0, "P");
        Bindings.Set(Action(ControlBindings.Fullscreen), 0, InputCodes.MouseSide);
        Frame(OnGameView, left: true);
        Assert.True(Router.Captured);

        // The same Esc that frees the cursor under the default bindings does nothing here, since
        // Pause now sits on P.
        Frame(OnGameView, left: false, esc: true);
        Assert.True(Router.Captured);

        _d.PressedKeys[0] = Raylib_cs.KeyboardKey.P;
        _d.PressedKeyCount = 1;
        Assert.Equal(CursorChange.Release, Frame(OnGameView, left: false));
        _d.PressedKeyCount = 0;
        Assert.True(Input.GetButtonDown(MouseRouter.PauseButton));

        _d.PressedKeys[0] = Raylib_cs.KeyboardKey.F11;
        _d.PressedKeyCount = 1;
        // Asked straight from the device state with no frame in between; F11 is queued but no
        // longer bound to the action.
        Assert.False(_feeder.ActionPressed(BindingTable.FullscreenAction, _d));
        _d.PressedKeyCount = 0;
        _d.OtherMouseDown[3] = true;
        // The side button counts as pressed until a frame has been applied with it down. After
        // that the same state means held, so the question has to come before Apply.
        Assert.True(_feeder.ActionPressed(BindingTable.FullscreenAction, _d));
        Frame(OnGameView, left: false);
        Assert.False(_feeder.ActionPressed(BindingTable.FullscreenAction, _d)); // held, not pressed again
        _d.PressedKeys[0] = Raylib_cs.KeyboardKey.F3;
        _d.PressedKeyCount = 1;
        Assert.True(_feeder.ActionPressed(BindingTable.FrameFiguresAction, _d));
    }

    [Fact]
    public void WhileTheControlsPageListens_ThePressGoesToIt_NotToTheGame_AndEscGivesUp()
    {
        Load(withCamera: false);
        var capture = BindingCapture.For(_host.Context);
        capture.Listen();
        _d.PressedKeys[0] = Raylib_cs.KeyboardKey.R;
        _d.PressedKeyCount = 1;
        // R is queued and held at once, as in a real press, so both ways a key can reach the game
        // have to be kept from Reload.
        _d.Keys[Key(Raylib_cs.KeyboardKey.R)] = true;
        Frame(OnGameView, left: false);
        _d.PressedKeyCount = 0;
        Assert.False(Input.GetButton("Reload"));
        Assert.True(capture.TryTake(out string heard));
        Assert.Equal("R", heard);

        capture.Listen();
        // R is still held from before, but only a new press is heard, so the slot gets the mouse
        // button.
        Frame(OnButton, left: false, changes: [true, false]);
        Assert.Equal(0, _probe.Clicks); // the click was heard, not a click on the button
        Assert.True(capture.TryTake(out heard));
        Assert.Equal(InputCodes.MouseLeft, heard);

        capture.Listen();
        Frame(OnGameView, left: false, esc: true);
        Assert.False(capture.Listening);
        Assert.True(capture.Cancelled);
        // Esc is used up by ending the wait: it doesn't also pause the game, and it leaves nothing
        // to take.
        Assert.False(Input.GetButtonDown(MouseRouter.PauseButton));
        Assert.False(capture.TryTake(out _));
    }
}
