/*
 * Exercises the in-memory preferences store through its get, set and delete calls, with a new
 * store in each test so that no state carries over. The defaults passed to the getters differ from
 * the stored values, so a miss can be told apart from a hit. The theory writes one key twice
 * through Write, which takes the interface and uses the fixed key "k".
 */
using Tessera.Engine.Preferences;

namespace Tessera.Engine.Tests.Preferences;

public sealed class MemoryPreferencesTests
{
    [Fact]
    public void Missing_keys_give_the_default_asked_for_or_zero_and_empty()
    {
        var prefs = new MemoryPreferences();

        Assert.Equal(0, prefs.GetInt("score"));
        Assert.Equal(-1, prefs.GetInt("score", -1));
        Assert.Equal("", prefs.GetString("name"));
        Assert.Equal("en", prefs.GetString("name", "en"));
        Assert.False(prefs.HasKey("score"));
    }

    // Each key is written as the first type, then as the second; only the second remains.
    [Theory]
    [InlineData("int", "string")]
    [InlineData("string", "int")]
    [InlineData("int", "int")]
    [InlineData("string", "string")]
    public void A_key_holds_one_value_of_one_type_the_last_written(string first, string second)
    {
        var prefs = new MemoryPreferences();

        Write(prefs, first, 1, "one");
        Write(prefs, second, 2, "two");

        Assert.True(prefs.HasKey("k"));
        // After "int" then "string", GetInt must miss and give -9 while GetString gives "two".
        Assert.Equal(second == "int" ? 2 : -9, prefs.GetInt("k", -9));
        Assert.Equal(second == "string" ? "two" : "none", prefs.GetString("k", "none"));
        // A value left behind under the old type would make this sum 2.
        Assert.Equal(1, prefs.AllInts.Count + prefs.AllStrings.Count);
    }

    internal static void Write(IPreferences prefs, string type, int i, string s)
    {
        if (type == "int") prefs.SetInt("k", i);
        else prefs.SetString("k", s);
    }

    [Fact]
    public void Deleting_a_key_removes_it_whatever_its_type_and_leaves_the_others()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        prefs.SetInt("c", 3);

        prefs.DeleteKey("a");
        prefs.DeleteKey("b");
        // Deleting a key that was never set must not throw.
        prefs.DeleteKey("missing");

        Assert.False(prefs.HasKey("a"));
        Assert.False(prefs.HasKey("b"));
        Assert.Equal(5, prefs.GetInt("a", 5));
        Assert.Equal(3, prefs.GetInt("c"));

        prefs.DeleteAll();
        Assert.False(prefs.HasKey("c"));
    }

    [Fact]
    public void A_null_string_is_kept_as_empty()
    {
        var prefs = new MemoryPreferences();

        prefs.SetString("k", null!);

        Assert.True(prefs.HasKey("k"));
        // The default is not used, so a null write counts as a stored value and not as a missing
        // key.
        Assert.Equal("", prefs.GetString("k", "default"));
    }
}
