using System.Globalization;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Tween;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Garage;

/// <summary>
/// The garage: steps through the cars, shows the price, stats and Play or Buy button of the car in
/// view, buys it with coins, and records it as the car to drive. Browsing also moves the marker that
/// the garage camera orbits.
/// </summary>
public sealed class PlayerSelection : Component
{
    public const string NotAbleToBuy = "Not able To Buy";

    public CarStats[] _CarStats = [];
    public SceneObject[] players = [];
    public TweenPlayer[] Fillbar = [];
    public SceneObject PlayButton = null!;
    public int[] CarPrice = [];
    public Label CarPriceText = null!;
    public string[] CarPrefName = [];
    public SceneObject BuyButton = null!;
    public SceneObject NotEnoughMoneyPanel = null!;
    public SceneObject NextButon = null!;
    public SceneObject PreviousButton = null!;
    public SceneObject car_target = null!;
    public SceneObject[] car_target_position = [];

    /// <summary>Shows the name of the car in view, when the scene gives a label for it.</summary>
    public Label? CarNameText;

    /// <summary>Index of the car in view; one value for the whole run.</summary>
    public int currentPlayer
    {
        get => Run.Get<GarageSelection>().currentPlayer;
        set => Run.Get<GarageSelection>().currentPlayer = value;
    }

    protected override void OnStart()
    {
        PlayButton.SetActive(false);
        foreach (var p in players) p.SetActive(false);
        RefillStatBars();
        Run.Prefs.SetInt(CarPrefName[0], 1);
        TurnOnPlayer(currentPlayer);
    }

    /// <summary>Fills the bars of the car in view to its stats and replays each bar's tween from its beginning.</summary>
    private void RefillStatBars()
    {
        var r = _CarStats[currentPlayer];
        for (int i = 0; i < r.CarStatsFillImg.Length; i++)
        {
            r.CarStatsFillImg[i].FillAmount = r.Stats[i];
            Fillbar[i].Restart();
        }
        for (int i = 0; i < r.FigureLabels.Length && i < r.Figures.Length; i++) r.FigureLabels[i].Text = r.Figures[i];
    }

    public void TurnOnPlayer(int index)
    {
        int owned = Run.Prefs.GetInt(CarPrefName[currentPlayer]);
        if (owned == 1)
        {
            PlayButton.SetActive(true);
            BuyButton.SetActive(false);
        }
        else if (owned == 0)
        {
            PlayButton.SetActive(false);
            BuyButton.SetActive(true);
        }
        foreach (var p in players) p.SetActive(true);
        CarPriceText.Text = CarPrice[currentPlayer].ToString(CultureInfo.InvariantCulture);
        if (CarNameText is not null) CarNameText.Text = _CarStats[currentPlayer].CarName;
        Run.Prefs.SetInt(Keys.CurrentPlayer, index);
    }

    public void Next()
    {
        if (currentPlayer < players.Length - 1)
        {
            currentPlayer++;
            RefillStatBars();
            TurnOnPlayer(currentPlayer);
        }
        switch (currentPlayer)
        {
            case 0:
            case 1:
                PreviousButton.SetActive(true);
                NextButon.SetActive(true);
                MarkerTo(currentPlayer);
                break;
            default:
                NextButon.SetActive(false);
                MarkerTo(2);
                break;
        }
    }

    public void Prev()
    {
        if (currentPlayer > 0)
        {
            currentPlayer--;
            RefillStatBars();
            TurnOnPlayer(currentPlayer);
        }
        switch (currentPlayer)
        {
            case 0:
                PreviousButton.SetActive(false);
                NextButon.SetActive(true);
                MarkerTo(0);
                break;
            case 1:
                PreviousButton.SetActive(true);
                NextButon.SetActive(true);
                MarkerTo(1);
                break;
            case 2:
                NextButon.SetActive(false);
                MarkerTo(2);
                break;
        }
    }

    private void MarkerTo(int entry) => car_target.Position = car_target_position[entry].Position;

    public void PurchaseTruck()
    {
        int balance = Run.Prefs.GetInt(Keys.UserMoney);
        int price = CarPrice[currentPlayer];
        if (balance < price)
        {
            NotEnoughMoneyPanel.SetActive(true);
            Log.Info(NotAbleToBuy);
            return;
        }
        ProgressRules.TryBuy(Run.Prefs, price, CarPrefName[currentPlayer]);
        Run.Instance<mainmenu>()?.Updatecoins();
        BuyButton.SetActive(false);
        PlayButton.SetActive(true);
    }
}
