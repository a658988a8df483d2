/*
 * Pins the JSON text that ItemContainer writes for a list of items, and what it makes of text it
 * reads. Two tests compare the whole string, so key order, spacing and enumerations written as
 * numbers are all part of the contract. Another sends items through ToJson and FromJson, and the
 * last feeds in text that must give null and a log line.
 */
namespace Brightmoor.Game.Tests;

public class InventoryTextTests : GameTestBase
{
    [Fact]
    public void DefaultItemIsWrittenWithKeysInOrderAndEnumerationsAsNumbers()
    {
        var text = new ItemContainer(new List<Item> { new() }).ToJson();

        Assert.Equal("{\"items\":[{\"amount\":0,\"cost\":0,\"itemId\":0,\"itemType\":0,\"displayName\":\"\",\"description\":\"\",\"imageId\":0}]}", text);
    }

    [Fact]
    public void ItemIsWrittenCompactWithItsNumbers()
    {
        var item = new Item(MyStorageItems.ItemsId.DRAGONSTEAK, MyStorageItems.ItemType.QUESTITEM, 40, "Dragon Steak", "Still warm.", 12, amount: 2);

        var text = new ItemContainer(new List<Item> { item }).ToJson();

        Assert.Equal("{\"items\":[{\"amount\":2,\"cost\":40,\"itemId\":13,\"itemType\":7,\"displayName\":\"Dragon Steak\",\"description\":\"Still warm.\",\"imageId\":12}]}", text);
    }

    [Fact]
    public void WrittenAndReadBackGivesEqualItems()
    {
        // The second item holds quotes, a backslash, a line break and non-ASCII letters, which
        // survive only if the reader undoes the writer's escaping. The third has null texts, which
        // HasSameValues must still accept after the trip.
        var items = new List<Item>
        {
            new(MyStorageItems.ItemsId.POTION, MyStorageItems.ItemType.CONSUMABLE, 10, "Potion", "Heals 100.", 0, amount: 7),
            new(MyStorageItems.ItemsId.DRAGONBOW, MyStorageItems.ItemType.BOW, 0, "Bogen \"Ürsa\" 龍", "Quotes, \\ and\nnew lines.", 8, amount: 1),
            new() { displayName = null, description = null },
        };

        var read = ItemContainer.FromJson(new ItemContainer(items).ToJson());

        Assert.NotNull(read);
        Assert.Equal(items.Count, read!.items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            Assert.True(items[i].HasSameValues(read.items[i]), $"item {i}: {items[i]} came back as {read.items[i]}");
        }
    }

    /// <summary>
    /// The word "empty" is the inventory text of a fresh profile, so it has to be turned away as
    /// quietly as broken JSON.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("")]
    [InlineData("{\"items\":3}")]
    [InlineData("[1,2]")]
    [InlineData("{\"items\":[{\"amount\":1,")]
    public void TextThatIsNotAnInventoryGivesNothingAndALogLine(string text)
    {
        Assert.Null(ItemContainer.FromJson(text));
        Assert.Contains(LogLines.Lines, line => line.Contains("inventory", StringComparison.Ordinal));
    }
}
