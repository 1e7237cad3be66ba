using System.Globalization;
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Services;
using Lootline.Game.UiKit;
using Lootline.Rules.Rewards;

namespace Lootline.Game.Rewards;

/// <summary>
/// One day of the reward calendar: its name, picture, amount and state, and the button that claims it. Today's
/// reward is paid at once; a missed day of this week opens the retro panel, and an advert pays it.
/// </summary>
/// <remarks>
/// An item reward draws its item once, when the day is loaded, from all its candidates: the item the day names,
/// the one the retro panel names and the one paid are the same.
/// </remarks>
public sealed class RewardItemScript : Component, IRetroClaim
{
    /// <summary>The preference holding the date and time of the last claim.</summary>
    public const string LastClaimKey = "rewardDaysLeft";
    public const string DateTimeFormat = "dd-MM-yyyy HH:mm:ss";
    public static readonly CultureInfo DateCulture = CultureInfo.GetCultureInfo("pt-BR");

    public Label? dayText;
    /// <summary>What the reward gives; sits on the amount plate (its parent).</summary>
    public Label? amountText;
    public Image? iconImage;
    public Label? statusText;
    public Image? amountImage;
    public Image? bgImage;
    /// <summary>Weekday of the calendar's date: 0 Sunday … 6 Saturday.</summary>
    public int dayOfWeek;
    public DateTime dateTime;
    public Player.Player? player;
    public WeaponManager? weaponManager;
    public RewardOfDay reward = new();
    /// <summary>The calendar that made this day item (set as it makes it).</summary>
    public RewardViewScript? calendar;
    public RetroConfirmView? retroConfirm;
    /// <summary>The panel's text before it was filled in.</summary>
    public string oldText = "";
    /// <summary>The item's own button.</summary>
    public Button? button;
    /// <summary>The plate behind the state text, coloured by the state.</summary>
    public Image? statusImage;

    /// <summary>The catalogue id this day gives (an item reward), drawn when loaded; -1 for none.</summary>
    public int drawnId = -1;

    public DateTime getDateTime() => dateTime;
    public RewardOfDay getReward() => reward;
    public Player.Player? getPlayer() => player;
    public WeaponManager? GetWeaponManager() => weaponManager;

    /// <summary>The day's state as its language key.</summary>
    public string StatusKey { get; private set; } = RewardTexts.Incomplete;

    private LanguageManager? languages;

    private string Msg(string key)
    {
        languages ??= WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>();
        return languages?.Actual().GetText(key) ?? key;
    }

    /// <summary>Whether this day lies earlier in the calendar's week (the week runs Monday to Sunday).</summary>
    public static bool IsPastDay(int day, int today) => DailyReward.IsPastDay(day, today);

    /// <summary>
    /// Whether <paramref name="date"/> lies in a Monday-to-Sunday week before the one of the stored last claim:
    /// the received days then belong to that later week, and no day of the earlier one may be paid. A stored
    /// text that is no date claims nothing here (the calendar refuses to show its days).
    /// </summary>
    public static bool LiesBeforeLastClaimWeek(IPrefsStore prefs, DateTime date, Player.Player? player = null) =>
        LastClaim(prefs, player) is { } last && RewardViewScript.WeekStart(date) < RewardViewScript.WeekStart(last);

    /// <summary>
    /// The last claim: the later of the preference and the date the save keeps (an edited preference cannot turn
    /// it back); null when neither holds a date.
    /// </summary>
    public static DateTime? LastClaim(IPrefsStore prefs, Player.Player? player)
    {
        DateTime? fromPrefs = prefs.HasKey(LastClaimKey) && ReadDate(prefs.GetString(LastClaimKey)) is { } p ? p : null;
        DateTime? fromSave = ReadDate(player?.lastRewardClaim);
        return fromPrefs is { } a && fromSave is { } b ? (a > b ? a : b) : fromPrefs ?? fromSave;
    }

    private static DateTime? ReadDate(string? text) =>
        DateTime.TryParseExact(text, DateTimeFormat, DateCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>Fills the item for <paramref name="rewardOfDay"/> on the calendar's date <paramref name="day"/>.</summary>
    public void Load(RewardOfDay rewardOfDay, DateTime day, RetroConfirmView? retro)
    {
        dayOfWeek = (int)day.DayOfWeek;
        reward = rewardOfDay;
        dateTime = day;
        retroConfirm = retro;
        player ??= World.FindObjectOfType<Player.Player>();
        weaponManager ??= World.FindObjectOfType<WeaponManager>();
        button ??= GetComponent<Button>();
        drawnId = reward.type != RewardType.Gold ? DailyReward.DrawItem(reward.itemId, Foundation.EngineRandom.For(Services.Random)) : -1;

        if (dayText != null) dayText.Text = Msg(reward.DayNameKey);
        var item = DrawnItem();
        var picture = reward.icon ?? item?.Picture;
        if (iconImage != null)
        {
            iconImage.Picture = picture;
            iconImage.Enabled = picture != null;
            var o = iconImage.Owner;
            if (picture != null) o.Size = new Vector2(picture.Width, picture.Height);
            o.LocalPosition = reward.position;
            o.LocalScale = reward.scale;
            o.LocalEulerAngles = reward.rotation;
        }
        if (amountImage != null) amountImage.Color = reward.amountColor;
        if (bgImage != null) bgImage.Color = reward.bgColor;
        ShowAmount(item);

        if (player != null && player.HasReceivedReward(reward.day)) setReceived();
        else if (LiesBeforeLastClaimWeek(Services.Prefs, dateTime, player)) SetStatus(RewardTexts.Incomplete);
        else SetStatus(reward.day == dayOfWeek ? RewardTexts.Receive : IsPastDay(reward.day, dayOfWeek) ? RewardTexts.Retro : RewardTexts.Incomplete);
    }

    private void ShowAmount(DrawnWeapon? item)
    {
        if (amountText == null) return;
        amountText.Owner.Parent?.SetActive(true);
        switch (reward.type)
        {
            case RewardType.Sticker:
                amountText.Text = Msg(RewardTexts.StickerAmount);
                break;
            case RewardType.Weapon when item == null:
                amountText.Owner.Parent?.SetActive(false);
                break;
            case RewardType.Weapon:
                amountText.Text = reward.itemId.Length > 1 ? item.Weapon
                    : RewardTexts.WeaponAmount.Replace("%skin", item.Skin).Replace("%weapon", item.Weapon);
                break;
            case RewardType.Gold:
                amountText.Text = GoldText();
                break;
        }
    }

    private string GoldText() => Msg(RewardTexts.GoldAmount).Replace("%gold", reward.amount.ToString(CultureInfo.InvariantCulture));

    private sealed record DrawnWeapon(string Weapon, string Skin, Picture? Picture, string ItemString);

    /// <summary>The drawn item as the catalogue has it, or null when there is none.</summary>
    private DrawnWeapon? DrawnItem()
    {
        if (drawnId < 0 || weaponManager?.GetWeapon(drawnId)?.GetComponent<WeaponScript>() is not { } t) return null;
        return new DrawnWeapon(t.weapon, t.skin, t.weaponSkin, t.ToStr());
    }

    private void SetStatus(string key)
    {
        StatusKey = key;
        if (statusText != null) statusText.Text = Msg(key);
        if (statusImage != null)
            statusImage.Color = key switch
            {
                RewardTexts.Receive => Theme.Accent,
                RewardTexts.Retro => Theme.Purple,
                RewardTexts.Collected => new Color32(70, 190, 120),
                _ => Theme.SurfaceRaised,
            };
        if (statusText != null) statusText.Color = key is RewardTexts.Receive ? Theme.TextOnAccent : Theme.Text;
        if (button != null) button.Interactable = key is RewardTexts.Receive or RewardTexts.Retro;
    }

    /// <summary>Shows the day as received; its button no longer reacts.</summary>
    public void setReceived() => SetStatus(RewardTexts.Collected);

    /// <summary>Puts the state text in the current language again (after a language change).</summary>
    public void RefreshTexts()
    {
        if (dayText != null) dayText.Text = Msg(reward.DayNameKey);
        SetStatus(StatusKey);
        ShowAmount(DrawnItem());
    }

    // ---- claims ----

    /// <summary>The day's button: today's reward is paid, a missed day opens the retro panel.</summary>
    public void Receive()
    {
        if (player == null) return;
        if (reward.day == dayOfWeek) PayClaim(retro: false);
        else if (IsPastDay(reward.day, dayOfWeek)) RetroReceive();
    }

    /// <summary>Where a daily claim comes from, as the history names it.</summary>
    public const string DailyRewardSource = "daily";

    /// <summary>Pays the day: the gold or the item, the day received, the claim's date kept and the save written.</summary>
    public void PayClaim(bool retro)
    {
        if (player == null) return;
        var day = retro ? reward.day : dayOfWeek;
        if (player.HasReceivedReward(day)) return; // a day is paid once a week
        var world = player.World;
        if (LiesBeforeLastClaimWeek(world.Services.Prefs, dateTime, player))
        {
            Debug.Log($"Day {reward.day} of the week of {dateTime.ToString(DateTimeFormat, DateCulture)} is not paid: a later week was claimed already.");
            return;
        }
        if (reward.type == RewardType.Gold)
        {
            player.IncreaseGold(reward.amount);
            player.State.ReportReward(DailyRewardSource, reward.amount, null);
        }
        else if (DrawnItem() is { } item)
        {
            player.inventory.Add(item.ItemString);
            Debug.Log("Item recebido com sucesso");
            if (Rules.Items.OwnedItem.TryParse(item.ItemString, out var owned)) player.State.ReportReward(DailyRewardSource, 0, owned);
        }
        else Debug.Log("Erro ao adicionar o item.");
        setReceived();
        // the calendar may have been rebuilt while the advert played: its item of this day shows the claim too
        if (calendar?.container is { } days)
            foreach (var other in days.GetComponentsInChildren<RewardItemScript>(includeInactive: true))
                if (other != this && other.reward.day == reward.day) other.setReceived();
        world.Services.Prefs.SetString(LastClaimKey, dateTime.ToString(DateTimeFormat, DateCulture));
        player.lastRewardClaim = dateTime.ToString(DateTimeFormat, DateCulture);
        player.insertReceiveReward(day);
        player.SavePlayer(false);
        player._is?.UpdateAll();
    }

    /// <summary>Opens the retro panel named for this day; confirming plays the advert that pays it.</summary>
    public void RetroReceive()
    {
        var panel = retroConfirm;
        if (panel?.getText() is not { } text) return;
        panel.open();
        oldText = text.Text;
        var item = DrawnItem();
        var name = "";
        switch (reward.type)
        {
            case RewardType.Sticker when item == null:
                text.Text = Msg(RewardTexts.StickerAmount);
                break;
            case RewardType.Sticker:
                name = Msg(RewardTexts.StickerNamed).Replace("%skin", item.Skin);
                break;
            case RewardType.Weapon when item == null:
                text.Text = Msg(RewardTexts.WeaponPlain);
                break;
            case RewardType.Weapon:
                name = RewardTexts.WeaponAmount.Replace("%skin", item.Skin).Replace("%weapon", item.Weapon);
                break;
            case RewardType.Gold:
                name = GoldText();
                break;
        }
        text.Text = text.Text.Replace(RetroConfirmView.Placeholder, name, StringComparison.Ordinal);

        var template = oldText;
        if (panel.getConfirmBtn() is { } confirm)
        {
            confirm.onClick.RemoveAll();
            confirm.onClick.Add(() =>
            {
                World.FindObjectOfType<AdManager>()?.PlayRetroAds(this);
                panel.close();
                text.Text = template;
            });
        }
        if (panel.getBackBtn() is { } back)
        {
            back.onClick.RemoveAll();
            back.onClick.Add(() =>
            {
                panel.close();
                text.Text = template;
            });
        }
    }
}
