/*
 * Builds the garage screen of the main menu and keeps its price card in step with the stored
 * ownership. BuildGarage creates the screen and its PlayerSelection first, because the card and
 * arrow builders both bind buttons to that component and store their widgets in its fields. The
 * per-car arrays share one index, the car's place in the catalogue, which is also what
 * currentPlayer selects. Once everything is wired the screen is hidden, and the menu keeps a
 * reference to it. While the garage runs, OwnedOrPrice reads the selection and the saved
 * preferences on every late update, so no builder has to tell it about a change.
 */
using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Garage;
using Kerbside.Game.Lang;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Tween;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The garage panel: the car's name and stat bars on the left, its price and Buy or Drive on the right,
// the arrows below, the showroom visible in the middle, and the panel for too few coins.
public static partial class MainMenuScene
{
    /// <summary>Seconds of game time a stat bar takes to grow to its value.</summary>
    public const float StatBarGrowSeconds = 0.5f;

    private sealed partial class Builder
    {
        public void BuildGarage()
        {
            var screen = L.Screen(s, "garage panel", root, L.Clear, blocksPointer: false).Owner;
            menu.garage = screen;

            // Drags anywhere the buttons are not turn the camera round the car.
            var drag = s.CreateObject("orbit drag", screen).AddComponent<DragArea>();
            drag.Fill = WidgetFill.Parent;
            // The start of a drag goes to the same handler as its later moves; only the end has
            // one of its own.
            drag.DragStarted += cameraMover.OnPointerDrag;
            drag.Dragged += cameraMover.OnPointerDrag;
            drag.DragEnded += cameraMover.OnEndDrag;

            L.BackButton(s, screen, "garage back", Do(menu.mainmenu_function));
            L.Title(s, screen, Texts.Get("garage.title"));
            Coins(screen, "garage");

            var garage = screen.AddComponent<PlayerSelection>();
            // These arrays must keep the same car order: an index into one is used for the others,
            // so sorting or filtering one alone would pair a car with another's price or ownership
            // key.
            garage.players = [.. carObjects];
            garage.CarPrice = [.. cars.Cars.Select(c => c.Price)];
            garage.CarPrefName = [.. cars.Cars.Select(c => c.OwnershipKey)];
            garage.car_target = marker;
            garage.car_target_position = [.. markerPlaces];
            screen.AddComponent<OwnedCarReturn>().Garage = garage;

            StatsCard(screen, garage);
            PriceCard(screen, garage);
            Arrows(screen, garage);
            TooFewCoins(screen, garage);
            // Hidden last, after all the widgets are attached, so the garage stays out of sight
            // until it is activated through menu.garage.
            screen.SetActive(false);
        }

        private void StatsCard(SceneObject screen, PlayerSelection garage)
        {
            var card = L.CardAt(s, "stats card", screen, new(0, 0.5f), new(L.Margin, 20), new(360, 380)).Owner;
            garage.CarNameText = L.Text(s, "car name", card, "", L.HeadingSize, new(320, 56), new(0, 20), L.Gold);
            // Anchor and pivot at (0.5, 0) make the offset count down from the card's top centre;
            // the rows below use the same scheme.
            garage.CarNameText.Anchor = garage.CarNameText.Pivot = new(0.5f, 0);

            var bars = new List<ImageFill>();
            var figureLabels = new List<Label>();
            var tweens = new List<TweenPlayer>();
            for (int i = 0; i < CarFigures.BarNames.Length; i++)
            {
                // Each row takes 68: the caption starts at top and the bar fills top + 30 to top +
                // 52. The fourth row's bar ends at 96 + 204 + 52 = 352, within the card's 380; a
                // fifth would run past the edge.
                float top = 96 + i * 68;
                var caption = L.Text(s, $"{CarFigures.BarNames[i]} caption", card, CarFigures.BarNames[i], 22, new(320, 28), new(0, top), align: TextAlign.Left);
                caption.Anchor = caption.Pivot = new(0.5f, 0);
                // What the bar stands for, measured: it sits at the caption's right end.
                var figure = L.Text(s, $"{CarFigures.BarNames[i]} figure", card, "", 20, new(200, 28), new(60, top), L.Gold, TextAlign.Right);
                // Centred at 60 and 200 wide, the figure ends at 160, which is also the right end
                // of the 320 wide caption centred at 0.
                figure.Anchor = figure.Pivot = new(0.5f, 0);
                figureLabels.Add(figure);
                var bar = s.CreateObject($"{CarFigures.BarNames[i]} bar", card).AddComponent<ImageFill>();
                bar.Anchor = bar.Pivot = new(0.5f, 0);
                bar.Offset = new(0, top + 30);
                bar.Size = new(320, 22);
                bar.Color = i % 2 == 0 ? L.Primary : L.Accent;
                var tween = bar.Owner.AddComponent<TweenPlayer>();
                tween.Duration = StatBarGrowSeconds;
                StatBar.Grow(tween, bar);
                bars.Add(bar);
                tweens.Add(tween);
            }
            garage.Fillbar = [.. tweens];
            var figures = cars.Cars.Select(CarFigures.Of).ToList();
            CarFigures.Report(s.Run);
            // Every car's entry points at the same bars and labels, and only the values differ, so
            // browsing reuses one set of widgets. IndexOf finds the matching figures because that
            // list was made from cars.Cars in the same order.
            garage._CarStats = [.. cars.Cars.Select(c => new CarStats { CarName = c.Name, CarStatsFillImg = [.. bars], Stats = figures[cars.Cars.IndexOf(c)].Bars(), FigureLabels = [.. figureLabels], Figures = figures[cars.Cars.IndexOf(c)].Texts() })];
        }

        private void PriceCard(SceneObject screen, PlayerSelection garage)
        {
            var card = L.CardAt(s, "price card", screen, new(1, 0.5f), new(-L.Margin, 20), new(360, 300)).Owner;
            // A car not owned shows its price; an owned one says so, and that it is the car being driven.
            var price = Group(card, "price group");
            var heading = L.Text(s, "price heading", price, Texts.Get("garage.price"), 24, new(320, 32), new(0, 24));
            heading.Anchor = heading.Pivot = new(0.5f, 0);
            L.Icon(s, "coin", price, IconKind.Coin, 46, new(0.5f, 0), new(-80, 64), L.Gold);
            garage.CarPriceText = L.Text(s, "car price", price, "", L.TitleSize, new(200, 70), new(56, 54), L.Gold, TextAlign.Left);
            garage.CarPriceText.Anchor = garage.CarPriceText.Pivot = new(0.5f, 0);

            // Laid out at the same offsets as the price group, so the two would overlap if both
            // were active; OwnedOrPrice shows one at a time.
            var owned = Group(card, "owned group");
            var ownedHeading = L.Text(s, "owned heading", owned, Texts.Get("garage.owned"), 24, new(320, 32), new(0, 24));
            ownedHeading.Anchor = ownedHeading.Pivot = new(0.5f, 0);
            L.Icon(s, "owned icon", owned, IconKind.SteeringWheel, 46, new(0.5f, 0), new(-80, 64), L.Gold);
            var driving = L.Text(s, "owned state", owned, Texts.Get("garage.driving"), L.HeadingSize, new(200, 70), new(56, 54), L.Gold, TextAlign.Left);
            driving.Anchor = driving.Pivot = new(0.5f, 0);
            // Placed on the card rather than in either group, because it switches both groups on
            // and off.
            var state = card.AddComponent<OwnedOrPrice>();
            state.Garage = garage;
            state.Price = price;
            state.Owned = owned;
            state.State = driving;

            var size = new Vector2(300, L.ButtonHeight + 8);
            var buy = L.Button(s, "buy button", card, Texts.Get("garage.buy"), IconKind.Coin, size, L.Accent, Do(garage.PurchaseTruck));
            var drive = L.Button(s, "drive button", card, Texts.Get("garage.drive"), IconKind.Play, size, L.Primary, Do(menu.mode_selection));
            // Both buttons get the same place at the bottom of the card, so only one should be
            // active at a time. Each can therefore ask for first focus.
            foreach (var b in new[] { buy, drive })
            {
                b.FocusFirst = true;
                b.Anchor = b.Pivot = new(0.5f, 1);
                b.Offset = new(0, -28);
                b.FontSize = L.HeadingSize - 4;
            }
            garage.BuyButton = buy.Owner;
            garage.PlayButton = drive.Owner;
            // Drive alone is visible at first; PlayerSelection holds both button objects.
            buy.Owner.SetActive(false);
        }

        // A clear panel filling its parent, holding widgets shown and hidden together.
        private SceneObject Group(SceneObject parent, string name)
        {
            var p = s.CreateObject(name, parent).AddComponent<Panel>();
            p.Fill = WidgetFill.Parent;
            // Clear and without elevation, so the panel only groups its children: switching the
            // returned object switches them all.
            p.Color = L.Clear;
            p.Elevation = 0;
            return p.Owner;
        }

        private void Arrows(SceneObject screen, PlayerSelection garage)
        {
            var side = new Vector2(L.IconButton + 24, L.IconButton);
            var prev = L.Button(s, "previous car", screen, "", IconKind.Left, side, L.Secondary, Do(garage.Prev));
            var view = L.Button(s, "camera view", screen, "", IconKind.Camera, new(L.IconButton, L.IconButton), L.Night, Do(cameraMover.MoveToNextPosition));
            var next = L.Button(s, "next car", screen, "", IconKind.Right, side, L.Secondary, Do(garage.Next));
            // Along the bottom of the screen, which ends above the bottom banner.
            var row = s.CreateObject("car arrows", screen).AddComponent<Panel>();
            row.Color = L.Clear;
            row.Anchor = row.Pivot = new(0.5f, 1);
            row.Offset = new(0, -L.Gap);
            // Room for three buttons of the wider arrow size and two gaps of L.Gap * 3. The camera
            // button is 24 narrower, so that much is left over.
            row.Size = new(3 * (L.IconButton + 24) + 2 * L.Gap * 3, L.IconButton);
            // The buttons were made under the screen and move into the row before L.Row spaces
            // them out.
            foreach (var b in new[] { prev, view, next }) b.Owner.SetParent(row.Owner, keepWorldPose: false);
            L.Row([prev, view, next], L.Gap * 3);
            garage.PreviousButton = prev.Owner;
            garage.NextButon = next.Owner;
            // The arrows start as the car in view would have them after browsing to it.
            prev.Owner.SetActive(InView > 0);
            // Hidden on the last car: with five cars it shows for indexes 0 to 3. With a single
            // car both arrows are hidden.
            next.Owner.SetActive(InView < cars.Count - 1);
        }

        private void TooFewCoins(SceneObject screen, PlayerSelection garage)
        {
            var panel = L.Screen(s, "too few coins panel", screen, L.Dim, blocksPointer: true, layer: 5).Owner;
            var card = L.CardAt(s, "card", panel, new(0.5f, 0.5f), Vector2.Zero, new(760, 340), L.Night).Owner;
            L.Icon(s, "coin", card, IconKind.Coin, 64, new(0.5f, 0), new(0, 24), L.Gold);
            L.Text(s, "heading", card, Texts.Get("garage.poor.heading"), L.HeadingSize, new(640, 50), new(0, -52), L.Gold);
            // The amount comes from ProgressRules, so the message follows a change to that rule.
            L.Text(s, "body", card, Texts.Format("garage.poor.body", ("coins", Texts.Number(Progress.ProgressRules.CompletionCoins))), 22, new(640, 52), new(0, 4));
            var size = new Vector2(340, L.ButtonHeight);
            var ok = L.Button(s, "coins ok", card, Texts.Get("garage.poor.ok"), IconKind.Check, size, L.Secondary, Do(() => panel.SetActive(false)));
            ok.IsBack = true;
            // The panel is closed before leaving; otherwise it would still be active when the
            // garage is next opened.
            var earn = L.Button(s, "earn coins", card, Texts.Get("garage.poor.earn"), IconKind.Play, size, L.Primary, Do(() => panel.SetActive(false), menu.mode_selection));
            earn.FocusFirst = true;
            L.Row([ok, earn], L.Gap * 2, y: 100);
            garage.NotEnoughMoneyPanel = panel;
            panel.SetActive(false);
        }
    }
}

/// <summary>
/// The garage's price card for the car in view: its price while it is not owned; once owned, "Owned",
/// and "Driving" when it is the car the levels will give the player (the stored "CurrentPlayer").
/// </summary>
public sealed class OwnedOrPrice : Component
{
    /// <summary>
    /// All four properties start as null and must be set before the first late update, as PriceCard
    /// does right after adding the component.
    /// </summary>
    public PlayerSelection Garage { get; set; } = null!;
    public SceneObject Price { get; set; } = null!;
    public SceneObject Owned { get; set; } = null!;
    public Label State { get; set; } = null!;

    protected override void OnLateUpdate()
    {
        int car = Garage.currentPlayer;
        // An index outside the catalogue leaves the card as it was.
        if (car < 0 || car >= Garage.CarPrefName.Length) return;
        // Only a stored 1 counts as owned, so the card changes on the first late update after a
        // purchase is saved.
        bool owned = Run.Prefs.GetInt(Garage.CarPrefName[car]) == 1;
        // Price must be active exactly when the car is not owned, so equal values mean it is in
        // the wrong state. The check avoids calling SetActive when nothing changed.
        if (Price.ActiveSelf == owned) Price.SetActive(!owned);
        if (Owned.ActiveSelf != owned) Owned.SetActive(owned);
        // CurrentPlayer holds a car index: if it is 2, car 2 reads as driving and any other owned
        // car as ready. The text is set even while the owned group is hidden, so it is right when
        // the group appears.
        State.Text = Run.Prefs.GetInt(Progress.Keys.CurrentPlayer) == car ? Texts.Get("garage.driving") : Texts.Get("garage.ready");
    }
}
