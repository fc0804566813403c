/*
 * Sorts 50 seeded random lists in each direction and expects StableSort.ByKey to leave them
 * exactly as LINQ's stable ordering does.
 */
namespace Floatline.Platform.Tests;

public class StableSortTests
{
    /// <summary>
    /// Place keeps the insertion position, so items with equal keys still compare as different and
    /// a swapped tie fails the test.
    /// </summary>
    private sealed record Item(float Key, int Place);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GivesTheOrderOfLinqsStableSortWithTiesAndNaN(bool descending)
    {
        var random = new Random(5);
        for (int round = 0; round < 50; round++)
        {
            var list = new List<Item>();
            int n = random.Next(0, 40);
            for (int i = 0; i < n; i++)
            {
                // Half the draws give NaN, -0 or 0.
                float key = random.Next(6) switch { 0 => float.NaN, 1 => -0f, 2 => 0f, _ => random.Next(5) * 0.5f };
                list.Add(new Item(key, i));
            }
            var expected = descending ? list.OrderByDescending(x => x.Key).ToList() : list.OrderBy(x => x.Key).ToList();
            StableSort.ByKey(list, x => x.Key, descending);
            Assert.Equal(expected, list);
        }
    }
}
