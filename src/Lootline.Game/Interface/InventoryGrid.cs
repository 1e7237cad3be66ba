using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The inventory grid on the scrolling content: the owned items in rows of <see cref="Columns"/>, of which only
/// the rows in view (and one more above and below) have displays. The content is as tall as all the rows, so
/// the scroll bar, the wheel and dragging behave as if every item were there.
/// </summary>
/// <remarks>
/// Every frame, in order: the keys (arrows one row, Page Up/Down one view, Home/End the ends) scroll while the
/// inventory page is the one shown; a scroll closes the open popover; the displays of rows that left the view
/// go and those of rows that came into it are made, each a copy of the catalogue's item template loaded from
/// its entry; the item under the pointer is highlighted.
/// </remarks>
public sealed class InventoryGrid : Component
{
    public const int Columns = 6;
    public static readonly Vector2 CellSize = ItemTemplate.Size;
    public static readonly Vector2 Spacing = new(6, 12);
    public const float Padding = 12;

    public ScrollView? scroll;
    public InterfaceScript? ui;
    /// <summary>"Items: n" above the grid (the count of the inventory list).</summary>
    public Label? countTxt;
    /// <summary>The hint shown over an empty grid.</summary>
    public SceneObject? emptyHint;
    /// <summary>The backgrounds of the order controls, in the order of <see cref="Lootline.Rules.Items.InventoryOrder.Orders"/>; the chosen one is lit.</summary>
    public Image?[] orderBackgrounds = [];
    /// <summary>"Value: …", the total price of every owned item.</summary>
    public Label? valueTxt;
    /// <summary>The sell-all button, greyed out while nothing can be sold.</summary>
    public Button? sellAllButton;
    public Localization.LanguageManager? languageManager;

    private readonly List<string> shown = [];
    private readonly Dictionary<int, SceneObject> displays = [];
    private float lastScroll = float.NaN;
    private SceneObject? hovered;

    /// <summary>The entries the grid holds, in the order shown.</summary>
    public IReadOnlyList<string> Shown => shown;

    /// <summary>The displays that exist now, by their position in <see cref="Shown"/>.</summary>
    public IReadOnlyDictionary<int, SceneObject> Displays => displays;

    /// <summary>The inventory text a display was made from, as stored; null for anything else.</summary>
    public string? EntryOf(SceneObject? display)
    {
        if (display == null) return null;
        foreach (var (index, d) in displays)
            if (d == display) return shown[index];
        return kept.TryGetValue(display, out var entry) ? entry : null;
    }

    // Displays of an open popover or sale that scrolled out of view, hidden until the grid is rebuilt.
    private readonly Dictionary<SceneObject, string> kept = [];

    public int Rows => (shown.Count + Columns - 1) / Columns;

    /// <summary>Shows these entries (valid item texts whose ids the catalogue has), from the top.</summary>
    public void Show(IEnumerable<string> entries)
    {
        Clear();
        shown.AddRange(entries);
        Owner.Size = new Vector2(Owner.Size.X, 2 * Padding + Rows * CellSize.Y + Math.Max(0, Rows - 1) * Spacing.Y);
        scroll?.ScrollTo(scroll.Position);
        Refresh();
        UpdateTexts();
    }

    /// <summary>The count, the empty hint and the lit order control (also at every interface refresh).</summary>
    public void UpdateTexts()
    {
        var owned = ui?.player?.inventory.Count ?? shown.Count;
        if (countTxt != null)
            countTxt.Text = countText.Of((languageManager?.Actual().GetText(InventoryKeys.Count) ?? "{count}", owned, System.Globalization.CultureInfo.CurrentCulture),
                static k => k.Item1.Replace("{count}", k.Item2.ToString(k.Item3), StringComparison.Ordinal));
        emptyHint?.SetActive(shown.Count == 0);
        if (sellAllButton != null) sellAllButton.Interactable = shown.Count > 0;
        if (valueTxt != null)
        {
            var value = Lootline.Rules.Items.InventoryOrder.TotalValue(ui?.player?.inventory ?? shown);
            var lang = languageManager?.Actual();
            valueTxt.Text = valueText.Of((lang?.GetText(InventoryKeys.Value) ?? "{value}", value, lang?.GetMessage(Localization.MessageKeys.Currency) ?? "",
                    System.Globalization.CultureInfo.CurrentCulture),
                static k => k.Item1.Replace("{value}", Lootline.Rules.Players.GoldFormat.Balance(k.Item2, k.Item4) + k.Item3, StringComparison.Ordinal));
        }
        var order = ui?.invType ?? InterfaceScript.AllOrder;
        var orders = Lootline.Rules.Items.InventoryOrder.Orders;
        for (var i = 0; i < orderBackgrounds.Length && i < orders.Count; i++) Light(orderBackgrounds[i], orders[i] == order);
    }

    // the count and the value, formatted again only when they or the language change
    private readonly UiKit.MadeText<(string, int, System.Globalization.CultureInfo)> countText = new();
    private readonly UiKit.MadeText<(string, double, string, System.Globalization.CultureInfo)> valueText = new();

    /// <summary>Puts the lock mark on the displays of locked items and takes it off the others.</summary>
    public void UpdateMarks()
    {
        foreach (var (index, d) in displays) ShowLock(d, shown[index]);
    }

    private void ShowLock(SceneObject display, string entry)
    {
        var locked = ui?.IsLocked(entry) == true;
        display.FindChild(LockMarkName)?.SetActive(locked);
    }

    public const string LockMarkName = "lock-mark";
    public const string RarityLabelName = "rarity-name";

    private static void Light(Image? background, bool on)
    {
        if (background == null) return;
        background.Color = on ? Theme.Accent.WithAlpha(60) : Theme.SurfaceRaised;
        background.OutlineColor = on ? Theme.Accent : Theme.Border;
    }

    /// <summary>Removes every display below the container and forgets the entries.</summary>
    public void Clear()
    {
        foreach (var child in Owner.Children.ToArray()) World.Destroy(child);
        displays.Clear();
        kept.Clear();
        shown.Clear();
        hovered = null;
    }

    /// <summary>The centre of the cell at a position in <see cref="Shown"/>, in the container's space.</summary>
    public Vector2 CellCentre(int index)
    {
        var col = index % Columns;
        var row = index / Columns;
        var rowWidth = Columns * CellSize.X + (Columns - 1) * Spacing.X;
        var x0 = -rowWidth / 2;
        return new Vector2(x0 + col * (CellSize.X + Spacing.X) + CellSize.X / 2,
            -Padding - row * (CellSize.Y + Spacing.Y) - CellSize.Y / 2);
    }

    protected override void Update(float deltaTime)
    {
        if (scroll == null) return;
        if (ui != null && ui.actualyPage == InterfaceScript.InventoryPage && !ui.sellConfirm && !ui.ModalOpen()) ScrollKeys();
        if (scroll.Position != lastScroll && !float.IsNaN(lastScroll)) ui?.DismissPopover();
        Refresh();
        Hover();
    }

    private void ScrollKeys()
    {
        var input = Input;
        var row = CellSize.Y + Spacing.Y;
        var view = scroll!.Owner.Size.Y;
        if (input.GetKeyDown(Key.Down)) scroll.ScrollBy(row);
        if (input.GetKeyDown(Key.Up)) scroll.ScrollBy(-row);
        if (input.GetKeyDown(Key.PageDown)) scroll.ScrollBy(view - row / 2);
        if (input.GetKeyDown(Key.PageUp)) scroll.ScrollBy(-(view - row / 2));
        if (input.GetKeyDown(Key.Home)) scroll.ScrollTo(0);
        if (input.GetKeyDown(Key.End)) scroll.ScrollTo(scroll.Overflow);
    }

    /// <summary>Makes the displays of the rows in view and removes the others.</summary>
    public void Refresh()
    {
        if (scroll == null) return;
        var p = scroll.Position;
        lastScroll = p;
        var rowHeight = CellSize.Y + Spacing.Y;
        var first = Math.Max(0, (int)MathF.Floor((p - Padding) / rowHeight) - 1);
        var last = Math.Min(Rows - 1, (int)MathF.Floor((p + scroll.Owner.Size.Y - Padding) / rowHeight) + 1);
        var from = first * Columns;
        var to = Math.Min(shown.Count, (last + 1) * Columns);

        List<int>? gone = null;
        foreach (var index in displays.Keys)
            if (index < from || index >= to) (gone ??= []).Add(index);
        if (gone != null)
            foreach (var index in gone)
            {
                var d = displays[index];
                displays.Remove(index);
                if (d == hovered) hovered = null;
                // The item whose popover or sale is open stays until it is done with.
                if (ui != null && (d == ui.currentWeaponTouched || d == ui.touchedWeapon))
                {
                    d.SetActive(false);
                    kept[d] = shown[index];
                }
                else World.Destroy(d);
            }
        for (var i = from; i < to; i++)
            if (!displays.ContainsKey(i)) displays[i] = MakeDisplay(i);
    }

    private SceneObject MakeDisplay(int index)
    {
        var manager = World.Find(WeaponScript.GameManagerName)?.GetComponent<WeaponManager>()
            ?? throw new InvalidOperationException("The inventory needs the item catalogue on \"GameManager\".");
        var entry = shown[index];
        var template = manager.GetWeapon(ItemString.IdOf(entry))
            ?? throw new InvalidOperationException($"Item {ItemString.IdOf(entry)} left the catalogue while the inventory was shown.");
        var display = World.Instantiate(template, Owner);
        display.RequireComponent<WeaponScript>().LoadFromString(entry);
        display.LocalScale = Vector3.One;
        display.LocalPosition = new Vector3(CellCentre(index), 0);
        var item = display.GetComponent<WeaponScript>()!;
        // every tile shows its price and its rarity's name in the rarity's colour
        item.ShowPrice();
        var rarity = display.CreateChild(RarityLabelName);
        rarity.Size = new Vector2(72, 16);
        rarity.LocalPosition = new Vector3(60, -45, 0);
        rarity.AddComponent(new Label
        {
            Text = languageManager?.Actual().GetText(InventoryKeys.RarityName(item.rarity)) ?? "",
            FontSize = 11, MinFontSize = 8, BestFit = true, Wrap = false, Bold = true, Align = TextAlign.Right,
            Color = item.GetColor(), ShadowColor = new Engine.Media.Color32(0, 0, 0, 140),
        });
        var mark = display.CreateChild(LockMarkName);
        mark.Size = new Vector2(28, 28);
        mark.LocalPosition = new Vector3(78, 62, 0);
        mark.AddComponent(new Image { Color = new Engine.Media.Color32(18, 20, 28, 220), CornerRadius = 8, OutlineWidth = 1.5f, OutlineColor = Theme.Gold, RaycastTarget = false });
        var icon = mark.CreateChild("lock-mark-icon");
        icon.Size = new Vector2(20, 20);
        icon.AddComponent(new Image { Picture = Ui.UiIcon("lock"), PreserveAspect = true, Color = Theme.Gold, RaycastTarget = false });
        ShowLock(display, entry);
        return display;
    }

    // The item under the pointer lifts a little and shows a bright edge: it can be clicked.
    private void Hover()
    {
        SceneObject? now = null;
        if (ui is { sellConfirm: false } && ui.actualyPage == InterfaceScript.InventoryPage && !ui.ModalOpen())
        {
            var world = World.View.ScreenToWorld(Input.MousePosition);
            if (World.Physics.OverlapPoint(world)?.Owner is { Tag: ItemTemplate.Tag } o && o.Parent == Owner) now = o;
        }
        if (now == hovered) return;
        if (hovered is { IsDestroyed: false }) SetHighlight(hovered, false);
        hovered = now;
        if (now != null) SetHighlight(now, true);
    }

    private static void SetHighlight(SceneObject display, bool on)
    {
        display.VisualScale = on ? 1.04f : 1f;
        if (display.FindChild(ItemTemplate.CardName)?.GetComponent<Image>() is not { } card) return;
        var colour = display.GetComponent<WeaponScript>()?.GetColor() ?? Engine.Media.Color32.White;
        card.OutlineWidth = on ? 3f : 1.5f;
        card.OutlineColor = colour.WithAlpha(on ? (byte)230 : (byte)70);
    }
}
