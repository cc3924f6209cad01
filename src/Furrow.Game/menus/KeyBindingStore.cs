using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Game.Level;

namespace Furrow.Game.Menus;

/// <summary>
/// The player's keys, kept in the progress store: one string per action under "furrow.keys." + its name, the key
/// codes joined by commas. A value that does not read as keys (not numbers, a key the game does not know, a
/// reserved key) is skipped with one log line and that action keeps its default keys.
/// </summary>
public static class KeyBindingStore
{
    public static string KeyOf(PlayerAction action) => ProgressKeys.KeysPrefix + action.ToString();

    public static void Load(Runtime rt)
    {
        var b = rt.Input.Bindings;
        b.ResetToDefaults();
        foreach (var action in KeyBindings.Actions)
        {
            var text = rt.Store.GetString(KeyOf(action), "");
            if (text.Length == 0) continue;
            if (!TryParse(text, out var keys))
            {
                rt.Log.Info($"keys: '{KeyOf(action)}' holds '{text}', which is not a list of keys; {action} keeps its default keys");
                continue;
            }
            b.SetKeys(action, keys);
        }
    }

    /// <summary>Writes every action's keys (a rebind may have taken a key from another action).</summary>
    public static void Save(Runtime rt)
    {
        var b = rt.Input.Bindings;
        foreach (var action in KeyBindings.Actions)
            rt.Store.SetString(KeyOf(action), string.Join(",", b.KeysOf(action).Select(k => ((int)k).ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>Every action back to its default keys, in the store too.</summary>
    public static void ResetToDefaults(Runtime rt)
    {
        rt.Input.Bindings.ResetToDefaults();
        Save(rt);
    }

    private static bool TryParse(string text, out List<KeyCode> keys)
    {
        keys = new List<KeyCode>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return false;
            var key = (KeyCode)code;
            if (!Enum.IsDefined(key) || KeyBindings.Reserved(key)) return false;
            keys.Add(key);
        }
        return keys.Count > 0;
    }
}
