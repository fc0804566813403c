/*
 * Checks that a store keyed by a class and an optional name keeps each pair apart until Clear
 * empties them together.
 */
namespace Floatline.Platform.Tests;

public class RuntimeStaticsTests
{
    [Fact]
    public void AClassValueAndNamedValuesOfTheSameClassAreKeptApartAndClearedTogether()
    {
        var statics = new RuntimeStatics();
        statics.Set(typeof(string), "class value");
        statics.Set(typeof(string), "named value", "a");
        statics.Set(typeof(int), "other class");

        Assert.Equal("class value", statics.Get<string>(typeof(string)));
        Assert.Equal("named value", statics.Get<string>(typeof(string), "a"));
        Assert.Null(statics.Get<string>(typeof(string), "b"));
        Assert.Equal("other class", statics.Get<string>(typeof(int)));

        // Null under the class alone reads back as null, while the value named "a" has its own key
        // and must survive.
        statics.Set(typeof(string), null);
        Assert.Null(statics.Get<string>(typeof(string)));
        Assert.Equal("named value", statics.Get<string>(typeof(string), "a"));

        statics.Clear();
        Assert.Null(statics.Get<string>(typeof(string), "a"));
        Assert.Null(statics.Get<string>(typeof(int)));
    }
}
