/*
 * Opens a pop-up list by cloning a template and adding one row per option, then writes the picked
 * index back as the value. Show creates a blocker under the root canvas and the list under the
 * dropdown, and FillItems makes the rows. A row's toggle calls Choose, which sets the value and
 * then hides the list. Hide destroys both objects, and also runs when the blocker is clicked or
 * the dropdown is disabled. After the options or the value change, RefreshShownValue must run for
 * the caption to follow.
 */
using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// Shows the chosen option and, when clicked, a list of all options above everything else (its own
/// canvas sorted at <see cref="ListSortingOrder"/>, over a full-window catcher that closes it).
/// The list is a copy of <see cref="Template"/> (an inactive child); the template's first
/// <see cref="Toggle"/> is the item copied once per option, with <see cref="ItemText"/> and
/// <see cref="ItemImage"/> inside it showing each option.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// The blocker uses one less, 29999, which puts it below the list but above canvases with lower
    /// orders.
    /// </summary>
    public const int ListSortingOrder = 30000;

    [StoredField] private RectTransform? template;
    [StoredField] private Graphic? captionText;
    [StoredField] private Image? captionImage;
    [StoredField] private Graphic? itemText;
    [StoredField] private Image? itemImage;
    [StoredField] private List<DropdownOption> options = new();
    /// <summary>
    /// Index into options. Set clamps it, but a stored value or a direct edit of Options can leave
    /// it out of range, and RefreshShownValue then shows an empty caption.
    /// </summary>
    [StoredField] private int value;

    /// <summary>
    /// The two objects of an open list. They are made together in Show and dropped together in
    /// Hide.
    /// </summary>
    private SceneObject? m_list;
    private SceneObject? m_blocker;

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The list as authored; kept inactive, only its copies show.</summary>
    public RectTransform? Template
    {
        get => template;
        set
        {
            template = value;
            if (value is not null && value.SceneObject.ActiveSelf) value.SceneObject.SetActive(false);
        }
    }
    public Graphic? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => captionImage; set { captionImage = value; RefreshShownValue(); } }
    public Graphic? ItemText { get => itemText; set => itemText = value; }
    public Image? ItemImage { get => itemImage; set => itemImage = value; }

    /// <summary>The options; call <see cref="RefreshShownValue"/> after editing the list directly.</summary>
    public List<DropdownOption> Options => options;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Asks whether the object is alive, not whether the reference is set, so a list destroyed by
    /// other code counts as closed and can be opened again.
    /// </summary>
    public bool IsExpanded => m_list.Alive();

    public void SetValueWithoutNotify(int newValue) => Set(newValue, notify: false);

    public void AddOptions(IEnumerable<string> captions)
    {
        foreach (var c in captions) options.Add(new DropdownOption(c));
        // The value itself stays as it was. With value 0 and no options before, the first caption
        // added now appears.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Assigned directly and not through Set, so OnValueChanged is not raised.
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // An index outside the list gives no option, which blanks the caption and turns the image
        // off.
        var option = value >= 0 && value < options.Count ? options[value] : null;
        if (captionText is ITextGraphic caption && captionText.IsAlive) caption.Text = option?.Text ?? string.Empty;
        if (captionImage.Alive())
        {
            captionImage!.Sprite = option?.Image;
            // Turned off when the option has no picture, so that no empty image is drawn in its
            // place.
            captionImage.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        // Tested here as well as in OnPointerClick, because Show can be called from code without a
        // click.
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable()) return;
        if (template is null)
        {
            Log.ContentError($"dropdown \"{SceneObject.Name}\" has no template to show its options with");
            return;
        }
        // The blocker has to hang under the root canvas to cover the whole window, so without a
        // canvas the list does not open.
        var rootCanvas = Canvas.FindFor(Transform)?.RootCanvas;
        if (rootCanvas is null) return;

        m_blocker = CreateBlocker(rootCanvas);
        var list = Instantiator.Instantiate(template.SceneObject, Transform);
        list.Name = "Dropdown List";
        // The template is kept inactive, so its copy has to be switched on.
        list.SetActive(true);
        var listCanvas = list.GetOrAddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        // Stored before the rows are made, so that Hide can still remove the list if filling it
        // throws.
        m_list = list;
        FillItems((RectTransform)list.Transform);
    }

    /// <summary>Closes the list, if open.</summary>
    public void Hide()
    {
        // Without a runtime nothing is destroyed, but the references are still cleared and the
        // dropdown counts as closed.
        var runtime = RuntimeOrNull;
        if (m_list.Alive()) runtime?.Destroy(m_list);
        if (m_blocker.Alive()) runtime?.Destroy(m_blocker);
        m_list = null;
        m_blocker = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A template that comes from the stored field never passes through the Template setter, so
        // it is hidden here.
        if (template is not null && template.SceneObject.ActiveSelf) template.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The blocker lives under the root canvas, not under this object, so it would stay and go
        // on catching clicks if the list were not closed here.
        Hide();
        base.OnDisable();
    }

    private void Set(int newValue, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with none the value is 0. If the
        // result equals the current value, neither the refresh nor the event happens.
        newValue = options.Count == 0 ? 0 : Math.Clamp(newValue, 0, options.Count - 1);
        if (newValue == value) return;
        value = newValue;
        RefreshShownValue();
        // Raised last, so listeners that read Value or the caption see the new choice.
        if (notify) OnValueChanged.Invoke(value);
    }

    private void FillItems(RectTransform list)
    {
        // Parts of the copy are found by their paths inside the template.
        var original = template!.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true);
        var itemPath = original is null ? null : RelativePath(template, original.Transform);
        var itemRect = itemPath is null ? null : list.Find(itemPath) as RectTransform;
        // Paths are made of names, and siblings may share one, so the object found in the copy is
        // checked for a toggle of its own.
        if (original is null || itemRect is null || itemRect.SceneObject.GetComponent<Toggle>() is null)
        {
            Log.ContentError($"dropdown \"{SceneObject.Name}\": the template has no toggle to use as the item");
            return;
        }
        // Both paths start at the item. They are null when the part is unset or lies outside the
        // item, and the rows then go without it.
        var labelPath = RelativePath(original.Transform, itemText?.Transform);
        var imagePath = RelativePath(original.Transform, itemImage?.Transform);
        var itemParent = itemRect.Parent!;
        // Each row is lowered by this height times its index: with a height of 20 and the item at
        // Y -10, rows sit at -10, -30 and -50.
        var itemHeight = itemRect.Rect.Height;
        // The list's own item is only the pattern for the rows, so it is hidden and each copy is
        // switched on.
        itemRect.SceneObject.SetActive(false);

        for (var i = 0; i < options.Count; i++)
        {
            var copy = Instantiator.Instantiate(itemRect.SceneObject, itemParent);
            copy.Name = $"Item {i}: {options[i].Text}";
            copy.SetActive(true);
            ((RectTransform)copy.Transform).AnchoredPosition = itemRect.AnchoredPosition - new Vector2(0f, itemHeight * i);
            var toggle = copy.GetComponent<Toggle>()!;
            // Marking the current row is not a choice by the user, so it must not raise the
            // toggle's event.
            toggle.SetIsOnWithoutNotify(i == value);
            if (labelPath is not null && copy.Transform.Find(labelPath)?.SceneObject.GetComponent<Graphic>() is ITextGraphic label) label.Text = options[i].Text;
            if (imagePath is not null && copy.Transform.Find(imagePath)?.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = options[i].Image;
                image.Enabled = options[i].Image is not null;
            }
            // The loop variable is shared by all the lambdas; without this copy each row would
            // choose options.Count.
            var index = i;
            // The toggle's new state is ignored, so switching the current row off also counts as
            // choosing it. Set then finds the same value and raises nothing, and the list closes.
            toggle.OnValueChanged.AddListener(_ => Choose(index));
        }
        // Sets the content's SizeDelta.Y to the height of all rows, 100 for five rows of 20, and
        // keeps its width. When the item sits directly in the list, the list's own size is left
        // alone.
        if (itemParent is RectTransform content && content != list)
        {
            var size = content.SizeDelta;
            size.Y = itemHeight * options.Count;
            content.SizeDelta = size;
        }
    }

    private void Choose(int index)
    {
        // The value is set first, so OnValueChanged listeners run while the list is still open.
        Set(index, notify: true);
        Hide();
    }

    private SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var rt = RectTransform.CreateObject("Blocker", rootCanvas.Transform);
        // Anchors on opposite corners with no size difference make the blocker fill the root
        // canvas.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder - 1;
        // Invisible, but gives the button an area that the pointer can hit.
        rt.SceneObject.AddComponent<Image>().Color = Colour.Clear;
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);
        return rt.SceneObject;
    }

    /// <summary>The path from <paramref name="root"/> down to <paramref name="t"/> ("" for the root itself); null when not below it.</summary>
    private static string? RelativePath(Transform root, Transform? t)
    {
        if (t is null) return null;
        var below = false;
        // Walks from t up to the top of its tree and notes whether root is met on the way; t being
        // root itself counts.
        for (var x = t; x is not null; x = x.Parent) below |= x == root;
        if (!below) return null;
        var names = new List<string>();
        // Names are gathered from the bottom up and then reversed, which gives for example
        // "Viewport/Content/Item".
        for (var x = t; x is not null && x != root; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
