using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;

/// <summary>Raised with the index of the option chosen.</summary>
public sealed class DropdownEvent : ValueEvent<int>
{
}

/// <summary>
/// A drop-down list made of framework buttons: <see cref="button"/> opens and closes the list in
/// <see cref="group"/>; each option text's object (or, for a label inside a button, its parent)
/// carries the button that picks it. The chosen option is left out of the open list.
/// </summary>
public class UIDropdown : Component
{
    public const string TooFewOptions = "下拉列表选项个数至少2个!!!";

    public SceneObject? group;
    public UIButton? button;
    public Text? lb_selected;
    public Text[] lb_options = [];

    private int m_selected;
    private DropdownEvent m_OnValueChanged = new();
    private UIButton?[] m_optionButtons = [];

    public DropdownEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new DropdownEvent();
    }

    /// <summary>The index of the chosen option.</summary>
    public int Selected => m_selected;

    /// <summary>Chooses an option without raising the event; a negative index only refreshes.</summary>
    public void Reset(int selected)
    {
        if (selected >= 0 && selected < lb_options.Length) m_selected = selected;
        Refresh();
    }

    protected override void OnCreate()
    {
        if (lb_options.Length < 2)
        {
            Log.Error(TooFewOptions);
            return;
        }
        m_optionButtons = new UIButton?[lb_options.Length];
        for (var i = 0; i < lb_options.Length; i++)
        {
            var optionButton = OptionButton(lb_options[i]);
            m_optionButtons[i] = optionButton;
            if (optionButton is null)
            {
                Log.ContentError($"option {i} of the drop-down \"{SceneObject.Name}\" has no button");
                continue;
            }
            optionButton.SetKey(i).OnClick(OnOptionClick);
        }
        m_selected = 0;
        button?.OnClick(_ => ToggleList());
    }

    private void OnOptionClick(UIButton chosen)
    {
        m_selected = chosen.Key;
        m_OnValueChanged.Invoke(m_selected);
        Refresh();
    }

    private void ToggleList()
    {
        if (group is null) return;
        group.SetActive(!group.ActiveSelf);
    }

    private void Refresh()
    {
        group?.SetActive(false);
        if (lb_options.Length == 0) return;
        if (lb_selected is not null && lb_options[m_selected] is { } chosenText) lb_selected.Value = chosenText.Value;
        for (var i = 0; i < lb_options.Length; i++) OptionObject(i)?.SetActive(i != m_selected);
    }

    private SceneObject? OptionObject(int i)
    {
        if (i < m_optionButtons.Length && m_optionButtons[i] is { } b) return b.SceneObject;
        return lb_options[i]?.SceneObject;
    }

    private static UIButton? OptionButton(Text? option)
    {
        if (option is null) return null;
        return option.SceneObject.GetComponent<UIButton>() ?? option.Transform.Parent?.SceneObject.GetComponent<UIButton>();
    }
}
