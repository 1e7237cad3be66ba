using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.UiKit;

/// <summary>Which dimension the cells of a grid fill.</summary>
public enum ExpandSetting
{
    /// <summary>Fit the width.</summary>
    X = 0,
    /// <summary>Fit the height.</summary>
    Y = 1,
    /// <summary>Fit the width with square cells.</summary>
    XX = 2,
}

/// <summary>
/// Makes the cells of the grid layout on the same object fill its width or height (inner margins not
/// counted). The fit is computed once, when the component is created; call <see cref="UpdateCellSize"/>
/// again after changing the settings.
/// </summary>
public sealed class AdjustGridLayoutCellSize : Component
{
    public ExpandSetting expandingSetting = ExpandSetting.X;
    public GridLayout? _gridlayout;
    public bool aspectTurn;
    public float aspectRatio = 1f;
    public int maxConstraintCount;
    public (float X, float Y, float W, float H) layoutRect;

    protected override void Awake() => UpdateCellSize();

    public void UpdateCellSize()
    {
        _gridlayout ??= Owner.GetComponent<GridLayout>();
        if (_gridlayout == null) return;
        var n = _gridlayout.ConstraintCount;
        maxConstraintCount = n;
        layoutRect = Owner.LocalRect;
        if (n <= 0) return;
        var (sx, sy) = (_gridlayout.Spacing.X, _gridlayout.Spacing.Y);
        var (cw, ch) = (_gridlayout.CellSize.X, _gridlayout.CellSize.Y);
        float width, height;
        switch (expandingSetting)
        {
            case ExpandSetting.X:
                width = (layoutRect.W - sx * (n - 1)) / n;
                height = aspectTurn ? width * aspectRatio : ch;
                break;
            case ExpandSetting.Y:
                height = (layoutRect.H - sy * (n - 1)) / n;
                width = aspectTurn ? height * aspectRatio : cw;
                break;
            case ExpandSetting.XX:
                width = (layoutRect.W - sx * (n - 1)) / n;
                height = width;
                break;
            default:
                return;
        }
        _gridlayout.CellSize = new(width, height);
    }
}
