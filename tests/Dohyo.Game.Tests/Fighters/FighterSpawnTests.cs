/*
 * Checks the state a fight is in right after RingFight.Start, before any input: both fighters hold
 * their seats, have each other as opponent and full health, and the start has logged no warnings
 * or errors.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Game.Tests.Fighters;

public sealed class FighterSpawnTests
{
    [Fact]
    public void Both_fighters_register_take_their_seats_and_stand_in_each_others_reach()
    {
        // Two different character numbers make a swap between the seats show up below.
        using var fight = RingFight.Start(human: 2, computer: 3);

        Assert.Same(fight.Human, fight.Match.playerone);
        Assert.Same(fight.Computer, fight.Match.playertwo);
        Assert.True(fight.Match.isPlayerTwoIsSystem);
        Assert.Equal(1, fight.MatchStarts);
        Assert.True(fight.Human.isMyPlayer);
        Assert.False(fight.Computer.isMyPlayer);
        Assert.Equal((0, 2, "Taro"), (fight.Human.gameID, fight.Human.characterId, fight.Human.myPlayerName));
        Assert.Equal((1, 3), (fight.Computer.gameID, fight.Computer.characterId));
        Assert.Equal((100, 100), (fight.Human.health, fight.Computer.health));
        Assert.Same(fight.Computer, fight.Human.OtherPlayer);
        Assert.Same(fight.Human, fight.Computer.OtherPlayer);
        Assert.Empty(fight.Log(LogLevel.Error));
        Assert.Empty(fight.Log(LogLevel.Warning));
    }
}
