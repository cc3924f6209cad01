/*
 * Checks the player's key bindings and the pause on lost focus, mostly by running the real game
 * with no window. A scenario fills a MemoryStore first and hands it to Start, which builds the
 * runtime, installs the game, loads a scene and runs one frame. Play then feeds it script lines,
 * and the asserts read bindings, log, scene objects and time scale from the same runtime. The test
 * of moving keys between actions needs no runtime and works on a bare KeyBindings.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;
using Furrow.Engine.Vehicles;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The player's own keys from the store drive the tractor, and a level in play pauses when the window
/// loses the focus unless the setting says not to.</summary>
public class KeySettingsTests
{
    /// <summary>
    /// Settings must be in the store before this call: by the time it returns, stored keys have
    /// been taken up or refused, as the test of bad values asserts straight after it.
    /// </summary>
    private static Runtime Start(int scene, MemoryStore store)
    {
        var rt = new Runtime(new RuntimeOptions { Store = store, ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(scene);
        rt.Frame(1.0 / 60);
        return rt;
    }

    private static void Play(Runtime rt, params string[] lines) => GameScene.Play(rt, lines);

    /// <summary>
    /// Takes a level past its opening banner. The click counts: the focus test's banner row stops
    /// short of it, and that level is then not yet in play.
    /// </summary>
    private static readonly string[] s_pastBanner = ["wait until active \"ObjectiveOk\" within 3s", "wait 62", "click \"ObjectiveOk\"", "wait 10"];

    /// <summary>
    /// Signed speed of the vehicle being driven. It needs a driver aboard, since a missing vehicle
    /// ends in a null reference rather than a zero.
    /// </summary>
    private static float Speed(Runtime rt) => rt.PlayerControls!.DrivenVehicle!.GetComponent<VehicleController>()!.ForwardSpeed;

    [Fact]
    public void A_rebound_accelerator_key_drives_the_tractor_and_the_old_key_no_longer_does()
    {
        var store = new MemoryStore();
        // A key is stored as its KeyCode number in decimal text, the form the keys page writes
        // too, such as "13" for Return.
        store.SetString("furrow.keys.Accelerate", ((int)KeyCode.I).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rt = Start(BuildIndex.CareerLevel(0), store);
        Play(rt, s_pastBanner);
        // The old key goes first, while the tractor stands still. Tried after I, it would be
        // judged on speed left over from the other key.
        Play(rt, "key down UpArrow", "wait 2s", "key up UpArrow");
        Assert.InRange(Speed(rt), -0.3f, 0.3f);
        Play(rt, "key down I", "wait 2s");
        Assert.True(Speed(rt) > 2f, $"I held for 2 s: {Speed(rt):0.00} m/s");
        Assert.Equal([KeyCode.I], rt.Input.Bindings.KeysOf(PlayerAction.Accelerate));
    }

    [Fact]
    public void The_keys_page_listens_for_a_new_key_keeps_it_and_resets_to_the_defaults()
    {
        var store = new MemoryStore();
        store.SetInt("Privacy-Link", 1);
        var rt = Start(BuildIndex.MainMenu, store);
        // Return starts out as Recover's key, so giving it to MissionAction leaves Recover with
        // "none". The reset must undo both sides: Recover shows RETURN again and the store goes
        // from 13 back to 101.
        Play(rt, "wait 5", "click \"StartOverlay\"", "click \"SettingsButton\"", "click \"KeysButton\"",
            "expect text \"KeyButton MissionAction Text\" \"E\"", "click \"KeyButton MissionAction\"", "key tap Return", "wait 2",
            "expect text \"KeyButton MissionAction Text\" \"RETURN\"", "expect text \"KeyButton Recover Text\" \"none\"",
            "expect store furrow.keys.MissionAction \"13\"",
            // Escape while listening keeps the key and the page stays open.
            "click \"KeyButton Pause\"", "key tap Escape", "wait 2", "expect active \"KeysPanel\"", "expect text \"KeyButton Pause Text\" \"P\"",
            "click \"ResetKeysButton\"", "expect text \"KeyButton Recover Text\" \"RETURN\"", "expect store furrow.keys.MissionAction \"101\"",
            "click \"PauseOnLeaveButton\"", "expect store furrow.pause-on-focus-loss 0", "key tap Escape", "wait 2", "expect inactive \"KeysPanel\"");
        Assert.Equal([KeyCode.E], rt.Input.Bindings.KeysOf(PlayerAction.MissionAction));
    }

    /// <summary>
    /// Text that is no number is refused, but so are two values that parse as integers, so parsing
    /// alone does not make a stored value acceptable.
    /// </summary>
    [Theory]
    [InlineData("up,down")]
    [InlineData("27")]
    [InlineData("99999")]
    public void A_stored_value_that_is_no_list_of_keys_leaves_the_defaults_and_says_so(string value)
    {
        var store = new MemoryStore();
        store.SetString("furrow.keys.Pause", value);
        var rt = Start(BuildIndex.MainMenu, store);
        Assert.Equal([KeyCode.P], rt.Input.Bindings.KeysOf(PlayerAction.Pause));
        Assert.Contains(rt.Log.Lines, l => l.Contains("furrow.keys.Pause") && l.Contains("default keys"));
    }

    [Fact]
    public void Moving_a_key_to_another_action_takes_it_from_the_first_and_reset_brings_every_default_back()
    {
        var b = new KeyBindings();
        Assert.True(b.Bind(PlayerAction.MissionAction, KeyCode.W));
        // A key serves one action at a time: Accelerate starts with UpArrow and W, and loses W
        // alone when MissionAction takes it.
        Assert.Equal([KeyCode.UpArrow], b.KeysOf(PlayerAction.Accelerate));
        // Escape cannot be bound; Bind reports the refusal by returning false, not by throwing.
        Assert.False(b.Bind(PlayerAction.Pause, KeyCode.Escape));
        b.ResetToDefaults();
        Assert.Equal([KeyCode.UpArrow, KeyCode.W], b.KeysOf(PlayerAction.Accelerate));
        Assert.Equal([KeyCode.E], b.KeysOf(PlayerAction.MissionAction));
    }

    /// <summary>
    /// The first row is the one that pauses, and each later row changes one condition of it. A null
    /// setting means nothing is stored, which tests the default.
    /// </summary>
    public static TheoryData<string, int, int?, string[], bool> FocusLoss() => new()
    {
        { "a level in play", BuildIndex.CareerLevel(0), null, s_pastBanner, true },
        { "the setting off", BuildIndex.CareerLevel(0), 0, s_pastBanner, false },
        { "the banner still up", BuildIndex.CareerLevel(0), null, ["wait until active \"ObjectiveOk\" within 3s", "wait 62"], false },
        { "free drive", BuildIndex.FreeDrive, null, s_pastBanner, false },
    };

    [Theory]
    [MemberData(nameof(FocusLoss))]
    public void Leaving_the_window_pauses_a_level_in_play(string when, int scene, int? setting, string[] lines, bool pauses)
    {
        var store = new MemoryStore();
        if (setting is { } v) store.SetInt("furrow.pause-on-focus-loss", v);
        var rt = Start(scene, store);
        Play(rt, lines);
        rt.App.HasFocus = false;
        Play(rt, "wait 5");
        // The pattern binds tighter than ==, so the expected flag is compared with whether an
        // active dialog was found. A null from Find counts as not paused.
        Assert.True(pauses == rt.Scenes.Find("PauseDialoge") is { ActiveInHierarchy: true }, when);
        if (!pauses) return;
        Assert.Equal(0f, rt.Time.TimeScale);
        // Coming back does not resume by itself: the player resumes as from any pause.
        rt.App.HasFocus = true;
        Play(rt, "wait 5", "expect active \"PauseDialoge\"");
    }
}
