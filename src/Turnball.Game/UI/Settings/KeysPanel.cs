using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Input;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Settings;

/// <summary>
/// The settings' "Keys" row and the list it opens over the other rows: every key of the game's key
/// table with what it does, read from the table each time it opens, so keys added later show too.
/// </summary>
public sealed class KeysPanel : Component
{
    public Button? m_OpenButton;
    public SceneObject? m_List;

    /// <summary>The list itself: a tap anywhere on it closes it.</summary>
    public Button? m_CloseButton;

    /// <summary>The list's lines, each a key and what it does side by side; lines left over stay hidden.</summary>
    public readonly List<(Text Keys, Text Does)> m_Lines = new();

    private Action? _open;
    private Action? _close;

    public bool IsOpen => m_List != null && m_List.ActiveInHierarchy;

    protected override void SetRefs()
    {
        m_OpenButton = SceneObject.FindDeepChild<Button>("Button_Keys");
        m_List = SceneObject.FindDeepChild("KeysList");
        m_CloseButton = m_List?.GetComponent<Button>();
        m_Lines.Clear();
        var lines = SceneObject.FindDeepChild("KeysLines");
        if (lines == null)
        {
            return;
        }

        foreach (var line in lines.Transform.Children)
        {
            var keys = line.SceneObject.FindDeepChild<Text>("Keys");
            var does = line.SceneObject.FindDeepChild<Text>("Does");
            if (keys != null && does != null)
            {
                m_Lines.Add((keys, does));
            }
        }
    }

    protected override void OnCreated()
    {
        _open = () => Open();
        _close = () => Close();
        m_OpenButton?.OnClick.AddListener(_open);
        m_CloseButton?.OnClick.AddListener(_close);
    }

    // Every opening of the settings starts on the rows.
    protected override void OnEnabled() => m_List?.SetActive(false);

    public bool Open()
    {
        if (m_List == null)
        {
            return false;
        }

        var shown = 0;
        foreach (var binding in KeyBindings.Instance.Bindings)
        {
            if (binding.Keys is null || shown >= m_Lines.Count)
            {
                continue;
            }

            var (keys, does) = m_Lines[shown++];
            keys.Value = binding.Keys;
            does.Value = binding.Does;
            keys.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        }

        // The pad's buttons under the keys.
        foreach (var (buttons, what) in PadBindings.Lines)
        {
            if (shown >= m_Lines.Count)
            {
                break;
            }

            var (keys, does) = m_Lines[shown++];
            keys.Value = buttons;
            does.Value = what;
            keys.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        }

        for (var i = shown; i < m_Lines.Count; i++)
        {
            m_Lines[i].Keys.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        }

        m_List.SetActive(true);
        return true;
    }

    public bool Close()
    {
        if (!IsOpen)
        {
            return false;
        }

        m_List!.SetActive(false);
        return true;
    }
}
