using Dohyo.Desktop.Ui;

namespace Dohyo.Desktop.Tests.Ui;

public class SpriteShapesTests
{
    [Theory]
    [InlineData("portrait:0", 0)]
    [InlineData("portrait:4", 4)]
    [InlineData("portrait:5", -1)]
    [InlineData("portrait:-1", -1)]
    [InlineData("portrait:", -1)]
    [InlineData("portrait:1x", -1)]
    [InlineData("Portrait:1", -1)]
    public void Portraits_exist_for_the_five_fighters_only(string id, int index) => Assert.Equal(index, SpriteShapes.PortraitIndex(id));

    [Theory]
    [InlineData("circle", true)]
    [InlineData("bar", true)]
    [InlineData("icon:coin", true)]
    [InlineData("portrait:2", true)]
    [InlineData("icon:sword", false)]
    [InlineData("", false)]
    public void Known_sprite_ids(string id, bool known) => Assert.Equal(known, SpriteShapes.IsKnown(id));
}
