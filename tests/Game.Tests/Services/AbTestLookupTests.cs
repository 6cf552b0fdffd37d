/*
 * Checks how SystemService finds the stored group for an A/B test. A slot of
 * saveData.testGroupValues holds text such as testCount_12, and a lookup names the slot and the
 * test. The value after the underscore is used only if the test name matches in full and the value
 * can be read as the wanted type; otherwise the caller's default comes back. The constructor fills
 * the slots afresh for each test case.
 */
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class AbTestLookupTests : IDisposable
{
    readonly ServicesFixture _f = new();
    readonly SystemService _s;

    public AbTestLookupTests()
    {
        _s = _f.Start(null);
        // The indexes in the test rows are positions in this list, so a new entry belongs at the
        // end; index 8 must then move, since it stands for a slot past the end.
        _s.saveData!.testGroupValues = new List<string> { "testVibration_on", "testAd_Off", "", "testLevel_ON", "testSpeed_yes", "testCount_12", "testScale_1.5", "testCount_x" };
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, "testVibration", false, true)]   // stored "on"
    [InlineData(0, "testVib", false, false)]        // shorter prefix: the text does not go on with "_"
    [InlineData(0, "testVibrationX", false, false)] // another test's name
    [InlineData(1, "testAd", true, false)]          // "Off", any case
    [InlineData(3, "testLevel", false, true)]       // "ON"
    [InlineData(4, "testSpeed", true, true)]        // "yes" is neither: default
    [InlineData(4, "testSpeed", false, false)]
    [InlineData(2, "testEmpty", true, true)]        // padding slot
    [InlineData(8, "testAbsent", true, true)]       // past the end
    [InlineData(-1, "testVibration", false, false)]
    public void Bool_lookup(int index, string prefix, bool defaultValue, bool expected) =>
        Assert.Equal(expected, _s.GetTestGroupBoolValue(index, prefix, defaultValue));

    /// <summary>
    /// In testVibration_on the text after testVib goes on with r and not an underscore, so the
    /// default d comes back. An empty name on the empty slot gives the default too, not an empty
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0, "testVibration", "on")]
    [InlineData(0, "testVib", "d")]
    [InlineData(2, "", "d")]
    [InlineData(5, "testCount", "12")]
    public void String_lookup(int index, string prefix, string expected) =>
        Assert.Equal(expected, _s.GetTestGroupStringValue(index, prefix, "d"));

    [Theory]
    [InlineData(5, "testCount", 12)]
    [InlineData(7, "testCount", -1)]   // not a number
    [InlineData(6, "testScale", -1)]   // not an integer
    [InlineData(2, "testCount", -1)]
    public void Int_lookup(int index, string prefix, int expected) =>
        Assert.Equal(expected, _s.GetTestGroupIntValue(index, prefix, -1));

    [Theory]
    [InlineData(6, "testScale", 1.5f)]
    [InlineData(5, "testCount", 12f)]
    [InlineData(7, "testCount", -1f)]
    public void Float_lookup(int index, string prefix, float expected) =>
        Assert.Equal(expected, _s.GetTestGroupFloatValue(index, prefix, -1f));

    [Fact]
    public void Entry_overloads_answer_like_index_and_prefix_and_null_gives_default()
    {
        var entry = SystemService.AbTestEntry.CreateBool(0, "testVibration");
        Assert.True(_s.GetTestGroupBoolValue(entry, false));
        Assert.Equal("on", _s.GetTestGroupStringValue(entry, "d"));
        // Without an entry there is no slot to look in, so the default passed in is the answer.
        Assert.True(_s.GetTestGroupBoolValue(null, true));
        Assert.Equal(3, _s.GetTestGroupIntValue(null, 3));
        Assert.Equal(new[] { "on", "off" }, entry.values);
    }

    [Fact]
    public void Raw_value_is_null_without_a_list()
    {
        Assert.Equal("testAd_Off", _s.GetTestGroupRawValue(1));
        _s.saveData!.testGroupValues = null;
        Assert.Null(_s.GetTestGroupRawValue(0));
        Assert.Equal("d", _s.GetTestGroupStringValue(0, "testVibration", "d"));
    }
}
