using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Cases;

/// <summary>
/// The widgets of several openings at once on the case page: the ×1 to ×10 choice by the strip, the stacked strips
/// over the page while they roll, and the summary of the drops. <see cref="CaseScript"/> drives them.
/// </summary>
public sealed class MultiOpeningView
{
    /// <summary>The choice of how many to open: one button per number, and the price line.</summary>
    public SceneObject? selector;
    public Button[] countButtons = [];
    public Image[] countBackgrounds = [];
    public Label[] countLabels = [];
    public Label? selectorPrice;

    /// <summary>The stacked strips' panel over the page, its scroll list, the strips and its skip button.</summary>
    public SceneObject? rollPanel;
    public ScrollView? scroll;
    public RollLane[] lanes = [];
    public Label? caption;
    public SceneObject? skip;
    /// <summary>The single strip's marker, hidden while the stacked strips (each with its own) cover the page.</summary>
    public SceneObject? pageMarker;

    /// <summary>The summary layer: one row per drop, the total, keep all, sell all and sell chosen.</summary>
    public SceneObject? summary;
    public SummaryRow[] rows = [];
    public Label? summaryTitle, summaryTotal, sellChosenLabel;
    public Button? sellChosen;
    public RareDropBurst? burst;
}

/// <summary>One drop's row in the summary: a tick box for selling it, its name in its rarity colour, its price.</summary>
public sealed class SummaryRow
{
    public SceneObject? root;
    public Image? background, tick, rarityBar;
    public Label? name, price, number;
}
