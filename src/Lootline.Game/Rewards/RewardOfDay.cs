using System.Numerics;
using Lootline.Engine.Media;

namespace Lootline.Game.Rewards;

/// <summary>The reward of one day of the week, as the calendar's content configures it.</summary>
public sealed class RewardOfDay
{
    /// <summary>The weekday the reward belongs to: 0 Sunday, 1 Monday … 6 Saturday.</summary>
    public int day;
    public RewardType type;
    /// <summary>Gold paid by a gold reward.</summary>
    public int amount;
    /// <summary>Catalogue ids of the candidate items of a weapon or sticker reward.</summary>
    public int[] itemId = [];
    /// <summary>The day's picture; none shows the item the day gives.</summary>
    public Picture? icon;
    public Vector3 position;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public Color32 amountColor = new(255, 200, 70);
    public Color32 bgColor = new(38, 43, 62);

    /// <summary>The day's label in the calendar's own words ("FIRST DAY" … "LAST DAY").</summary>
    public string getDayName() => day switch
    {
        0 => "LAST DAY",
        1 => "FIRST DAY",
        2 => "DAY TWO",
        3 => "DAY THREE",
        4 => "DAY FOUR",
        5 => "DAY FIVE",
        6 => "DAY SIX",
        _ => "DAY",
    };

    /// <summary>The language key of <see cref="getDayName"/> (its English text is that label).</summary>
    public string DayNameKey => RewardTexts.DayNames[day is >= 0 and <= 6 ? day : 7];
}
