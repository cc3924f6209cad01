using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Level;

namespace Furrow.Game.Menus;

/// <summary>
/// The settings' keys page: each action with the key it has now; pressing an action's key button listens for the
/// next key pressed and gives the action that key (Escape leaves it as it was). The keys are kept in the store;
/// "reset to defaults" brings every default back. The page also turns the pause on leaving the window on and off.
/// </summary>
public sealed class KeyRebinding : Component
{
    public TextLabel?[] keyLabels = [];
    public TextLabel? prompt;
    public TextLabel? focusPauseLabel;
    public SceneObject? panel;
    public AudioClip? click;

    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>().Where(k => !KeyBindings.Reserved(k)).ToArray();
    private int _listening = -1;
    private bool _focusWasOn;
    private int _version = -1;

    public const string Idle = "Press a key's button, then the new key for it";

    public static string Caption(PlayerAction a) => a switch
    {
        PlayerAction.SteerLeft => "Steer left",
        PlayerAction.SteerRight => "Steer right",
        PlayerAction.Accelerate => "Accelerate",
        PlayerAction.Reverse => "Brake, reverse",
        PlayerAction.Handbrake => "Handbrake",
        PlayerAction.MissionAction => "Mission button",
        PlayerAction.GetInOut => "Get in, get out",
        PlayerAction.Pause => "Pause",
        PlayerAction.Recover => "Recover",
        _ => a.ToString(),
    };

    public void Open()
    {
        PlayClick();
        panel?.SetActive(true);
        Refresh();
    }

    /// <summary>The page's close: while listening it only stops listening.</summary>
    public void Close()
    {
        PlayClick();
        if (_listening >= 0) { StopListening(); return; }
        panel?.SetActive(false);
    }

    /// <summary>Listens for the new key of action number <paramref name="action"/>.</summary>
    public void Listen(int action)
    {
        if ((uint)action >= (uint)KeyBindings.Actions.Count) return;
        PlayClick();
        if (_listening < 0)
        {
            _focusWasOn = Runtime.Ui.FocusEnabled;
            // Every key may be the new one, Return and the arrows included: the focus lets go of them meanwhile.
            Runtime.Ui.FocusEnabled = false;
        }
        _listening = action;
        if (prompt != null) prompt.Text = "Press the new key for " + Caption(KeyBindings.Actions[action]).ToUpperInvariant() + " (Escape: keep it)";
        if (keyLabels.Length > action && keyLabels[action] is { } l) l.Text = "...";
    }

    public void ResetKeys()
    {
        PlayClick();
        StopListening();
        KeyBindingStore.ResetToDefaults(Runtime);
        Refresh();
    }

    public void TogglePauseOnFocusLoss()
    {
        PlayClick();
        Store.SetInt(ProgressKeys.PauseOnFocusLoss, Store.GetInt(ProgressKeys.PauseOnFocusLoss, 1) == 0 ? 1 : 0);
        Refresh();
    }

    protected override void Update()
    {
        if (_listening >= 0)
        {
            var input = Input;
            if (input.GetKeyDown(KeyCode.Escape))
            {
                input.Consume(KeyCode.Escape);
                StopListening();
                return;
            }
            foreach (var k in s_keys)
            {
                if (!input.GetKeyDown(k)) continue;
                input.Consume(k);
                Input.Bindings.Bind(KeyBindings.Actions[_listening], k);
                KeyBindingStore.Save(Runtime);
                StopListening();
                break;
            }
        }
        if (Input.Bindings.Version != _version) Refresh();
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (_listening < 0) return;
        _listening = -1;
        if (_focusWasOn) Runtime.Ui.FocusEnabled = true;
        Refresh();
    }

    private void Refresh()
    {
        _version = Input.Bindings.Version;
        var actions = KeyBindings.Actions;
        for (int i = 0; i < keyLabels.Length && i < actions.Count; i++)
            if (keyLabels[i] is { } l && i != _listening) l.Text = Names(Input.Bindings.KeysOf(actions[i]));
        if (prompt != null && _listening < 0) prompt.Text = Idle;
        if (focusPauseLabel != null)
            focusPauseLabel.Text = "PAUSE WHEN LEFT: " + (Store.GetInt(ProgressKeys.PauseOnFocusLoss, 1) == 0 ? "OFF" : "ON");
    }

    private static string Names(IReadOnlyList<KeyCode> keys) => keys.Count == 0 ? "none" : string.Join(" / ", keys.Select(KeyBindings.KeyName));

    private void PlayClick()
    {
        if (click != null) GetComponent<AudioSource>()?.PlayOneShot(click);
    }
}
