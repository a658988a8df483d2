/*
 * Builds the store manager's object, bare or with its whole interface, and draws the gem, boost
 * and spinner pictures in code. CreateWalletOnly adds the manager alone; Create also adds a canvas
 * and puts each window, overlay and dialog in a field of the manager, whose methods the dialog
 * buttons call by name. Siblings draw in the order they are made, so the order of steps in Create
 * is the layering: backdrop, item store, gem store, busy overlay, dialogs. The tiles carry the
 * price, product id and item of what they offer.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// The store manager's object. On the play overlay it carries the gem store (five packs with their gem piles),
/// the item store (potions and boosts at the item table's prices, and the way to the gem store), the backdrop,
/// the busy overlay and the two dialogs; the title's manager has no windows (it only keeps the wallet).
/// </summary>
public static class StoreWindowsContent
{
    public const string ObjectName = "MyIAPManager";
    /// <summary>
    /// Price of both boosts. They have no entry in the item table, so it is fixed here, while the
    /// potions take theirs from the table.
    /// </summary>
    public const int BoostPrice = 20;

    private static readonly Color Slate = new(0.1f, 0.12f, 0.17f, 0.97f);
    private static readonly Color TileFace = new(0.16f, 0.19f, 0.26f, 0.96f);

    /// <summary>
    /// The order is the order of the tiles from left to right. Within this class Gems sets just the
    /// size of the drawn pile; the tile receives the product id, the price and the title.
    /// </summary>
    public static readonly (string ProductId, float Price, string Title, int Gems)[] Packs =
    {
        ("com.corvanta.gem50", 0.99f, "50 Gems", 50),
        ("com.corvanta.gem125", 1.99f, "125 Gems", 125),
        ("com.corvanta.gem250", 3.99f, "250 Gems", 250),
        ("com.corvanta.gem500", 6.99f, "500 Gems", 500),
        ("com.corvanta.gem1000", 12.99f, "1000 Gems", 1000),
    };

    /// <summary>The title's manager: the wallet alone.</summary>
    public static GameObject CreateWalletOnly()
    {
        // Has the same name as the full version, but the manager's window, dialog and backdrop
        // fields are left unset, so code that reaches for them has to allow for this manager.
        var root = new GameObject(ObjectName);
        root.AddComponent<MyIAPManager>();
        return root;
    }

    /// <summary>
    /// The table must hold both the POTION and the REVIVEPOTION entry, or Find throws before the
    /// windows are complete. The returned root owns the canvas and everything on it.
    /// </summary>
    public static GameObject Create(IReadOnlyList<Item> itemTable)
    {
        var root = new GameObject(ObjectName);
        var manager = root.AddComponent<MyIAPManager>();
        // Above the game-over screen (60), so the gem store the revive offer opens is seen; under the alert (80).
        var canvas = UiParts.Canvas("StoreCanvas", 70, root.Transform);

        var backdrop = UiParts.FullScreen(canvas, "Backdrop");
        manager.background = UiParts.Image(backdrop, new Color(0.02f, 0.03f, 0.06f, 0.7f), raycastTarget: true);
        // Switches off the image alone and leaves its object active, unlike the panels below,
        // which are deactivated whole. The manager brings the backdrop back through the image's
        // Enabled.
        manager.background.Enabled = false;

        manager.itemWindowPanel = Window(canvas, "ItemStoreWindow", "Item Store");
        var potion = Find(itemTable, MyStorageItems.ItemsId.POTION);
        var revive = Find(itemTable, MyStorageItems.ItemsId.REVIVEPOTION);
        var sprites = ImageBankContent.BuildSprites();
        // One row per tile, in display order. A row with an item sells that item in the given
        // amount; a row without one is told apart by its id. Five potions cost five times one,
        // with no discount: at a cost of 10 the tile asks 50.
        var entries = new (string Label, float Price, Item? Item, string Id, Sprite Sprite)[]
        {
            ("Potion", potion.cost, WithAmount(potion, 1), "", sprites[ImageBankContent.Potion]),
            ("5 Potions", potion.cost * 5, WithAmount(potion, 5), "", sprites[ImageBankContent.Potion]),
            ("Revive Potion", revive.cost, WithAmount(revive, 1), "", sprites[ImageBankContent.RevivePotion]),
            ("Attack Boost", BoostPrice, null, "AttackBoost", Boost(new Color(0.85f, 0.25f, 0.2f), "Attack Boost")),
            ("Defense Boost", BoostPrice, null, "DefenseBoost", Boost(new Color(0.25f, 0.5f, 0.9f), "Defense Boost")),
            ("More Gems", 0, null, "BuyMoreGems", GemPile(125, "More Gems")),
        };
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            // The entry count goes along with the index because the tile centres the whole row
            // around the window's middle.
            var tile = Tile(manager.itemWindowPanel, i, entries.Length, entry.Label, entry.Sprite);
            tile.price = entry.Price;
            tile.windowsProductId = entry.Id;
            // Boosts and More Gems skip this block, so their tiles keep isItem and item at the
            // defaults and rely on windowsProductId.
            if (entry.Item is not null)
            {
                tile.isItem = true;
                tile.item = entry.Item;
            }
        }
        manager.itemWindowPanel.SetActive(false);

        // After the item store, so the gem store its More Gems tile opens over it is drawn on top.
        manager.gemStoreWindowPanel = Window(canvas, "GemStoreWindow", "Gem Store");
        for (var i = 0; i < Packs.Length; i++)
        {
            var pack = Packs[i];
            var tile = Tile(manager.gemStoreWindowPanel, i, Packs.Length, pack.Title, GemPile(pack.Gems, pack.Title));
            // Marks the tile's price as real money, in contrast to the item store's tiles.
            tile.isRealCurrencyItem = true;
            tile.windowsProductId = pack.ProductId;
            tile.price = pack.Price;
        }
        manager.gemStoreWindowPanel.SetActive(false);

        // Made after both windows, so it covers whichever is open; the two dialogs follow and
        // therefore appear above it.
        manager.loadingPanel = Busy(canvas);
        manager.confirmationPanel = Dialog(canvas, "ConfirmationPanel", manager, purchase: true);
        manager.errorPanel = Dialog(canvas, "ErrorPanel", manager, purchase: false);
        return root;
    }

    /// <summary>
    /// Returns the first match, so a duplicate id further down the table is ignored; a missing id
    /// throws InvalidOperationException.
    /// </summary>
    private static Item Find(IReadOnlyList<Item> table, MyStorageItems.ItemsId id) =>
        table.First(item => item.itemId == id);

    /// <summary>
    /// Changes a copy so that the table's own entry keeps its amount. Without the copy, the single
    /// potion and the pack of five would share one object and both end up with an amount of 5.
    /// </summary>
    private static Item WithAmount(Item item, int amount)
    {
        var copy = item.Copy();
        copy.amount = amount;
        return copy;
    }

    /// <summary>
    /// Returns the window still active, so the caller can add its tiles and then hide it. The width
    /// suits up to six tiles: 6 * 240 + 5 * 20 = 1540 of 1760.
    /// </summary>
    private static GameObject Window(Canvas canvas, string name, string title)
    {
        var window = UiParts.Rect(canvas, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1760f, 640f));
        Frame(window, Slate, UiParts.Gold);
        var heading = UiParts.Rect(window, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(1200f, 80f));
        UiParts.Text(heading, title, 60, UiParts.Gold);
        var hint = UiParts.Rect(window, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1600f, 50f));
        UiParts.Text(hint, "Choose with the arrows or the mouse. Enter buys, Escape closes.", 30, UiParts.Parchment);
        return window.GameObject;
    }

    private static MyIAPStoreItem Tile(GameObject window, int index, int count, string label, Sprite picture)
    {
        var width = 240f;
        var spacing = 20f;
        // Centres the row on x = 0 with 260 from tile to tile. For six tiles the first is at (0 -
        // 2.5) * 260 = -650 and the last at 650; for five they run from -520 to 520. The division
        // must stay in floats: whole numbers would turn 2.5 into 2 and push a row of six 130 to
        // the right.
        var x = (index - (count - 1) / 2f) * (width + spacing);
        var rect = UiParts.Rect(RectTransform.Of(window), "Tile " + label, new Vector2(0.5f, 0.5f), new Vector2(x, -10f), new Vector2(width, 400f));
        UiParts.Image(rect, TileFace, raycastTarget: true);
        var tile = rect.GameObject.AddComponent<MyIAPStoreItem>();
        tile.productDescription = label;
        tile.productSprite = picture;
        var highlight = UiParts.FullScreen(rect, "Highlight");
        tile.highlightImage = UiParts.Image(highlight, new Color(0.93f, 0.74f, 0.32f, 0.18f));
        // Edges takes its lengths from SizeDelta, so it gets a child with the tile's size written
        // out rather than the highlight, which takes its size from its parent.
        Edges(UiParts.Rect(highlight, "Edge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 400f)), UiParts.Gold, 4f);
        // Hides the tint and its gold edge together, since both hang on this object.
        highlight.GameObject.SetActive(false);
        // The anchors are fractions of the tile's height of 400. From the bottom up, the price
        // spans 12 to 60, the description 72 to 128 and the picture 153 to 343, so nothing
        // overlaps.
        var image = UiParts.Rect(rect, "Picture", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(190f, 190f));
        tile.productImage = UiParts.Image(image, Color.White, picture);
        var description = UiParts.Rect(rect, "Description", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(240f, 56f));
        tile.descriptionText = UiParts.Text(description, label, 34, UiParts.Parchment);
        var price = UiParts.Rect(rect, "Price", new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(240f, 48f));
        // Left blank, because the caller sets the tile's price after this method returns.
        tile.priceText = UiParts.Text(price, "", 30, UiParts.Gold);
        return tile;
    }

    private static GameObject Busy(Canvas canvas)
    {
        var panel = UiParts.FullScreen(canvas, "LoadingPanel");
        // The dark sheet is a raycast target, so while the panel is active the pointer cannot
        // reach the windows under it.
        UiParts.Image(panel, new Color(0f, 0f, 0f, 0.55f), raycastTarget: true);
        var spinner = UiParts.Rect(panel, "Spinner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        UiParts.Image(spinner, Color.White, UiParts.Sprite(SpinnerPicture(), "Store Spinner"));
        spinner.GameObject.AddComponent<MyImageRotator>();
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Both dialogs share this layout, with heading and body text left blank for the message of the
    /// moment. The sheet behind the box takes the pointer and so keeps the store below from being
    /// clicked.
    /// </summary>
    private static GameObject Dialog(Canvas canvas, string name, MyIAPManager manager, bool purchase)
    {
        var panel = UiParts.FullScreen(canvas, name);
        UiParts.Image(panel, new Color(0f, 0f, 0f, 0.35f), raycastTarget: true);
        var box = UiParts.Rect(panel, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 460f));
        Frame(box, Slate, UiParts.Gold);
        var heading = UiParts.Rect(box, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 70f));
        var headingText = UiParts.Rect(heading, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 70f));
        UiParts.Text(headingText, "", 48, UiParts.Gold);
        var body = UiParts.Rect(box, "Text", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900f, 200f));
        UiParts.Text(body, "", 34, UiParts.Parchment);

        var hints = panel.GameObject.AddComponent<MyButtonHintController>();
        // The entries pair an object name and a caption with the manager method the button calls:
        // Yes confirms, No cancels, Continue continues. The desktop and touch rows use the same
        // three.
        hints.desktopHint = Hints(box, "DesktopHint", manager, new[] { ("YesButton", "Yes", nameof(MyIAPManager.Confirm)), ("NoButton", "No", nameof(MyIAPManager.Cancel)), ("ContinueButton", "Continue", nameof(MyIAPManager.Continue)) }, buttons: true);
        hints.touchScreenHint = Hints(box, "TouchScreenHint", manager, new[] { ("YesButton", "Yes", nameof(MyIAPManager.Confirm)), ("NoButton", "No", nameof(MyIAPManager.Cancel)), ("ContinueButton", "Continue", nameof(MyIAPManager.Continue)) }, buttons: true);
        // With buttons set to false, Hints does not read the method column, so this row is made of
        // plain labels naming the pad's buttons.
        hints.consoleHint = Hints(box, "ConsoleHint", manager, new[] { ("Yes", "A  Yes", ""), ("No", "B  No", ""), ("Continue", "A  Continue", "") }, buttons: false);
        // The three rows occupy the same place in the box. Desktop is the one left active, and the
        // hint controller holds all three so that it can switch between them.
        hints.touchScreenHint.SetActive(false);
        hints.consoleHint.SetActive(false);
        foreach (var hint in new[] { hints.desktopHint, hints.touchScreenHint, hints.consoleHint })
        {
            hint.Transform.Find(purchase ? "Continue" : "Yes")?.GameObject.SetActive(false);
        }
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Builds one row of answers and returns it active. With buttons set, each entry becomes a
    /// clickable plate wired to the manager; otherwise it is just its label. Names are matched by
    /// how they begin, so "Yes" and "YesButton" both go to the left, at -200, and either form of No
    /// goes to 200.
    /// </summary>
    private static GameObject Hints(RectTransform box, string name, MyIAPManager manager, (string Name, string Label, string Method)[] entries, bool buttons)
    {
        var row = UiParts.Rect(box, name, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(900f, 100f));
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            // Yes and No sit side by side; Continue takes the middle when it shows alone.
            var x = entry.Name.StartsWith("Continue", StringComparison.Ordinal) ? 0f : (entry.Name.StartsWith("Yes", StringComparison.Ordinal) ? -200f : 200f);
            var rect = UiParts.Rect(row, entry.Name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(320f, 90f));
            if (buttons)
            {
                UiParts.Image(rect, new Color(0.22f, 0.26f, 0.35f), raycastTarget: true);
                var button = rect.GameObject.AddComponent<Button>();
                // The method is passed as text and must exist on MyIAPManager; callers supply it
                // with nameof, so a rename there carries through.
                button.OnClick.PersistentCalls.Add(new PersistentCall(manager, entry.Method, PersistentCall.ArgumentMode.Void));
            }
            var label = UiParts.Rect(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 90f));
            UiParts.Text(label, entry.Label, 40, UiParts.Parchment);
        }
        return row.GameObject;
    }

    private static void Frame(RectTransform rect, Color face, Color edge)
    {
        UiParts.Image(rect, face, raycastTarget: true);
        Edges(rect, edge, 2f);
    }

    /// <summary>A frame of four thin edges, sharp at any size.</summary>
    public static void Edges(RectTransform rect, Color edge, float thickness)
    {
        // Read once, as the frame is made: resizing the rect later does not change the edges'
        // lengths. It has to be the real size, so the rect must be anchored to a point. Each strip
        // is shifted inward by half its thickness; at a thickness of 4 the top one covers the
        // upper 4 units and stays inside the rect.
        var size = rect.SizeDelta;
        UiParts.Image(UiParts.Rect(rect, "Top", new Vector2(0.5f, 1f), new Vector2(0f, -thickness / 2f), new Vector2(size.X, thickness)), edge);
        UiParts.Image(UiParts.Rect(rect, "Bottom", new Vector2(0.5f, 0f), new Vector2(0f, thickness / 2f), new Vector2(size.X, thickness)), edge);
        UiParts.Image(UiParts.Rect(rect, "Left", new Vector2(0f, 0.5f), new Vector2(thickness / 2f, 0f), new Vector2(thickness, size.Y)), edge);
        UiParts.Image(UiParts.Rect(rect, "Right", new Vector2(1f, 0.5f), new Vector2(-thickness / 2f, 0f), new Vector2(thickness, size.Y)), edge);
    }

    /// <summary>A pile of cut gems: more, and a taller heap, for a bigger pack.</summary>
    public static Sprite GemPile(int gems, string name)
    {
        var canvas = new PixelCanvas(128, 128, "Gem Pile " + name);
        // The count follows the logarithm of the pack, three gems more per doubling: 50 gives
        // log2(2) * 3 = 3, 125 gives 7, 250 gives 10 and 500 gives 13. 1000 would give 16 and is
        // held at 15, the number the four rows can place.
        var count = Math.Clamp((int)MathF.Round(MathF.Log2(gems / 25f) * 3f), 2, 15);
        // Seeded with the pack size, so the scatter repeats for the same pack instead of changing
        // whenever the picture is built.
        var random = new Random(gems);
        var colours = new[] { new Color(0.3f, 0.85f, 0.95f), new Color(0.55f, 0.95f, 1f), new Color(0.2f, 0.6f, 0.9f) };
        for (var i = 0; i < count; i++)
        {
            // Rows fill from the bottom: gems 0 to 4, then 5 to 8, 9 to 11 and 12 to 14. These
            // limits, the offsets in inRow and the sizes in perRow describe the same layout and
            // must change together.
            var row = i < 5 ? 0 : i < 9 ? 1 : i < 12 ? 2 : 3;
            var inRow = row switch { 0 => i, 1 => i - 5, 2 => i - 9, _ => i - 12 };
            var perRow = row switch { 0 => 5, 1 => 4, 2 => 3, _ => 3 };
            // Centres the row on 64 with 20 between gems, then shifts by -3 to 3, as Next leaves
            // out its upper bound. The first gem of the bottom row lands near 64 - 2 * 20 = 24.
            var x = 64 + (inRow - (perRow - 1) / 2f) * 20f + random.Next(-3, 4);
            // A smaller y is higher on the canvas, so the rows climb from 104 through 84 and 64 to
            // 44, and later gems overlap the ones beneath.
            var y = 104 - row * 20 + random.Next(-2, 3);
            Gem(canvas, x, y, 13f, colours[i % colours.Length]);
        }
        return UiParts.Sprite(canvas, "Gem Pile " + name);
    }

    /// <summary>
    /// Draws a five-cornered stone that reaches size to each side of the centre: flat on top,
    /// widest a little above the middle, pointed below. The paler triangle and the line across the
    /// widest point are drawn after the body, because they lie on it as its facets.
    /// </summary>
    private static void Gem(PixelCanvas canvas, float x, float y, float size, Color colour)
    {
        canvas.FillPolygon(new Vector2[] { new(x - size, y - size * 0.3f), new(x - size * 0.5f, y - size), new(x + size * 0.5f, y - size), new(x + size, y - size * 0.3f), new(x, y + size) }, colour);
        canvas.FillPolygon(new Vector2[] { new(x - size * 0.5f, y - size), new(x, y - size * 0.3f), new(x + size * 0.5f, y - size) }, Color.Lerp(colour, Color.White, 0.5f));
        canvas.Line(x - size, y - size * 0.3f, x + size, y - size * 0.3f, 1.2f, Color.Lerp(colour, Color.White, 0.3f));
    }

    private static Sprite Boost(Color colour, string name)
    {
        var canvas = new PixelCanvas(128, 128, name);
        canvas.RadialGradient(64, 64, 54, Color.Lerp(colour, Color.White, 0.5f), colour);
        canvas.Ring(64, 64, 56, 4, UiParts.Gold);
        // An arrow pointing up: its tip is at y = 22, the head spans 36 to 92 and the shaft, 20
        // wide, runs down to 104.
        canvas.FillPolygon(new Vector2[] { new(64, 22), new(92, 62), new(74, 62), new(74, 104), new(54, 104), new(54, 62), new(36, 62) }, new Color(1f, 0.97f, 0.85f));
        return UiParts.Sprite(canvas, name);
    }

    private static PixelCanvas SpinnerPicture()
    {
        var canvas = new PixelCanvas(96, 96, "Store Spinner");
        for (var i = 0; i < 8; i++)
        {
            // Eight dots spaced evenly on a circle of radius 34. They grow from radius 4 to 11 and
            // shade from parchment to gold, which makes the turning visible. The largest reaches
            // at most 48 + 34 + 11 = 93, inside the 96 wide canvas.
            var angle = i * MathF.Tau / 8;
            canvas.FillCircle(48 + 34 * MathF.Cos(angle), 48 + 34 * MathF.Sin(angle), 4 + i, Color.Lerp(UiParts.Parchment, UiParts.Gold, i / 7f));
        }
        return canvas;
    }
}
