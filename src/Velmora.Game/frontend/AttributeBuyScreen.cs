using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// Buys attribute points for one athlete: a flat price per point, a quantity from 0 to the points
/// left, and the purchase that moves points from the athlete's budget into the attribute.
/// </summary>
public sealed class AttributeBuyScreen : GameScreen
{
    public const int DefaultCostPerAttribute = 100;

    private bool _writing;

    public static readonly IReadOnlyList<string> AttributeNames = ["Speed", "Stamina", "Acceleration", "Strength", "Force"];

    /// <summary>Coins per point (0 when the game manager's testing switch is on).</summary>
    public int costPerAttribute = DefaultCostPerAttribute;

    public AthleteData? athleteData { get; private set; }

    public string attributeName { get; private set; } = "";

    public int quantity { get; private set; } = 1;

    public Action<bool>? callback { get; private set; }

    public bool pressable { get; private set; } = true;

    /// <summary>Back to the athlete screen.</summary>
    public Action? onBack;

    public int MaxQuantity => athleteData?.attributes.Upgrades ?? 0;

    public int price => quantity * costPerAttribute;

    public UiText nameLabel { get; private set; } = null!;

    public UiText costLabel { get; private set; } = null!;

    public UiInputField quantityField { get; private set; } = null!;

    public UiButton minusButton { get; private set; } = null!;

    public UiButton plusButton { get; private set; } = null!;

    public UiButton buyButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    public UiText coinsText { get; private set; } = null!;

    protected override void Start()
    {
        if (GameManager.Instance?.testing == true)
        {
            costPerAttribute = 0;
        }
    }

    protected override void BuildPage(Widget root)
    {
        root.CancelAction = () => onBack?.Invoke();
        var t = root.Theme;
        var panel = root.AddPanel("attributeBuy").Place(Anchor.Center, new Vector2(0, 0), new Vector2(720, 480));
        coinsText = panel.AddText("", t.BodySize, TextAlign.Right, t.Accent, "coins").Place(Anchor.TopRight, new Vector2(-30, 20), new Vector2(300, 40));
        CoinsManager.Bind(GameObject, coinsText);
        nameLabel = panel.AddText("", t.TitleSize, name: "attributeName").StretchTop(70, 120, 30, 30);
        nameLabel.Bold = true;
        nameLabel.Wrap = true;
        costLabel = panel.AddText("", t.BodySize, color: t.TextDim, name: "cost").StretchTop(196, 40);
        var row = panel.AddContainer("quantityRow").Place(Anchor.Center, new Vector2(0, 40), new Vector2(420, 64));
        minusButton = row.AddButton("-", () => Navigate(-1), ButtonStyle.Secondary, "minus").Place(Anchor.Left, Vector2.Zero, new Vector2(80, 60));
        quantityField = row.AddInputField("quantity", "0", 12, InputContentType.Standard);
        quantityField.Place(Anchor.Center, Vector2.Zero, new Vector2(200, 60));
        // While typing only the number is taken; the field shows the kept value once editing ends,
        // so rewriting it does not move the caret under the player's fingers.
        quantityField.OnValueChanged += TypedQuantity;
        quantityField.OnEndEdit += QuantityChange;
        quantityField.OnSubmit += QuantityChange;
        plusButton = row.AddButton("+", () => Navigate(1), ButtonStyle.Secondary, "plus").Place(Anchor.Right, Vector2.Zero, new Vector2(80, 60));
        var actions = panel.AddHorizontal("attributeActions", 16);
        actions.StretchBottom(30, t.ButtonHeight, 80, 80);
        actions.ChildAlignment = TextAlign.Center;
        backButton = actions.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Width(220);
        buyButton = actions.AddButton("", Buy, ButtonStyle.Success, "buy").Width(300);
        root.Visible = false;
    }

    /// <summary>Prepares the screen for one attribute of one athlete, quantity 1.</summary>
    public void SetAttributeForBuy(string attributeName, AthleteData athleteData, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(athleteData);
        quantity = 1;
        this.attributeName = attributeName ?? "";
        this.athleteData = athleteData;
        this.callback = callback;
        costLabel.Text = costPerAttribute.ToString(CultureInfo.InvariantCulture) + " per upgrade";
        WriteField("1");
        RefreshPrice();
        nameLabel.Text = this.attributeName + Suffix(this.attributeName, athleteData.attributes);
        pressable = true;
    }

    /// <summary>The plus and minus buttons: below 0 gives the points left, past them gives 1 (0 is allowed).</summary>
    public void Navigate(int direction)
    {
        quantity += direction;
        if (quantity < 0)
        {
            quantity = MaxQuantity;
        }
        else if (quantity > MaxQuantity)
        {
            quantity = 1;
        }
        WriteField(quantity.ToString(CultureInfo.InvariantCulture));
        RefreshPrice();
    }

    private void TypedQuantity(string text)
    {
        if (_writing)
        {
            return;
        }
        quantity = Math.Clamp(funcs.Intify(text ?? ""), 0, MaxQuantity);
        RefreshPrice();
    }

    /// <summary>The typed quantity: its digits as a number, kept within 0 .. the points left.</summary>
    public void QuantityChange(string text)
    {
        if (_writing)
        {
            return;
        }
        int value = Math.Clamp(funcs.Intify(text ?? ""), 0, MaxQuantity);
        WriteField(value.ToString(CultureInfo.InvariantCulture));
        quantity = value;
        RefreshPrice();
    }

    /// <summary>
    /// Buys the chosen points. Refused (too few coins, no points left) it says why and changes
    /// nothing, and the next press is taken at once; after a purchase the button rests half a second.
    /// </summary>
    public void Buy()
    {
        if (!pressable)
        {
            return;
        }
        pressable = false;
        var data = DataManager.Instance;
        var athlete = athleteData;
        if (data == null || athlete == null)
        {
            pressable = true;
            return;
        }
        var profile = data.playerData;
        if (profile.Currency < price)
        {
            ScreenMessage.Instance?.ShowMessage("Not enough coins, you need " + (price - profile.Currency).ToString(CultureInfo.InvariantCulture) + "more to purchase.");
            pressable = true;
            callback?.Invoke(false);
            return;
        }
        var a = athlete.attributes;
        if (a.Upgrades <= 0)
        {
            ScreenMessage.Instance?.ShowMessage(AthleteDisplay.NoUpgradesMessage);
            pressable = true;
            return;
        }
        if (quantity > a.Upgrades)
        {
            quantity = a.Upgrades;
        }
        a.Upgrades -= quantity;
        switch (attributeName)
        {
            case "Speed": a.Speed += quantity; break;
            case "Stamina": a.Stamina += quantity; break;
            case "Acceleration": a.Acceleration += quantity; break;
            case "Strength": a.Strength += quantity; break;
            case "Force": a.Force += quantity; break;
            default:
                // Not a purchasable attribute: the points go back and nothing is charged.
                a.Upgrades += quantity;
                Log.Error("AttributeBuyScreen: \"" + attributeName + "\" cannot be bought");
                pressable = true;
                return;
        }
        profile.Currency = profile.Currency - quantity * costPerAttribute;
        data.Save();
        var cb = callback;
        SetAttributeForBuy(attributeName, athlete, cb);
        pressable = false;
        cb?.Invoke(true);
        funcs.Invoke(() => pressable = true, 0.5f, this);
    }

    /// <summary>The label's suffix: the attribute's value in brackets (on a new line for "Acceleration").</summary>
    public static string Suffix(string attributeName, Attributes a)
    {
        ArgumentNullException.ThrowIfNull(a);
        static string V(int v) => v.ToString(CultureInfo.InvariantCulture);
        return attributeName switch
        {
            "Speed" => " (" + V(a.Speed) + ")",
            "Stamina" => " (" + V(a.Stamina) + ")",
            "Acceleration" => "\n (" + V(a.Acceleration) + ")",
            "Strength" => " (" + V(a.Strength) + ")",
            "Force" => " (" + V(a.Force) + ")",
            _ => "",
        };
    }

    private void WriteField(string text)
    {
        _writing = true;
        try
        {
            quantityField.Text = text;
        }
        finally
        {
            _writing = false;
        }
    }

    private void RefreshPrice() => buyButton.Text = price.ToString(CultureInfo.InvariantCulture);
}
