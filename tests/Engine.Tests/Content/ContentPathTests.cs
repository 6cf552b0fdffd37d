/*
 * Checks that asset paths which climb out of the content folder, are absolute or are empty resolve
 * to null, and that loading such a path warns.
 */
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

[Trait("Tier", "Unit")]
public class ContentPathTests : EngineTest
{
    [Theory]
    [InlineData("../secret", false)]
    [InlineData("Balls/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("", false)]
    [InlineData("Balls/IronBall", true)]
    [InlineData("Icons/Balls/Gold", true)]
    public void Paths_are_confined_to_the_content_folder(string path, bool allowed)
    {
        Assert.Equal(allowed, ContentPath.Resolve(path, ".json") != null);
    }

    [Fact]
    public void A_refused_path_loads_nothing_and_warns()
    {
        Assert.Null(Resources.Load<Engine.Templates.Template>("../../etc/passwd"));
        Assert.Equal(1, Log.WarningCount);
    }
}
