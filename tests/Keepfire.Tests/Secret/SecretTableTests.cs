/*
 * Starts a real client in a game host and checks the secret levels as that client loaded them,
 * then the parser behind their start points. The first test walks levels 1 to MaxLv and looks each
 * one up both among the secret rows and in the cannon table. The second calls ParsePoints directly
 * on the text of one cell, after a client has been started.
 */
using Keepfire.Board;

namespace Keepfire.Tests.Secret;

/// <summary>The shipped "Secret" table, read through the real module and checked against the cannon table.</summary>
public sealed class SecretTableTests
{
    [Fact]
    public void Levels_run_1_to_N_within_the_cannon_levels_each_with_enemies_in_the_lanes_and_a_reward()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var secret = client.Secret;
        var cannon = client.Cannon;
        // InRange includes both ends, so the last secret level may equal the opening level or the
        // highest cannon level.
        Assert.InRange(secret.MaxLv, secret.OpenLv, cannon.MaxCannonLevel);
        for (int level = 1; level <= secret.MaxLv; level++)
        {
            var row = secret.GetSecretPointData(level);
            Assert.True(row is not null, "no secret row for level " + level);
            Assert.Equal(level, secret.Infos[level - 1].Level); // table order is level order
            Assert.True(cannon.GetCannonData(level) is not null, "secret level " + level + " has no cannon of its level");
            Assert.True(row.EnemyPosList.Count > 0, "secret level " + level + " has no enemy");
            Assert.True(row.Life > 0 && row.RewardDiamond > 0, "secret level " + level + " has no life or no reward");
            Assert.All(row.EnemyPosList, p => Assert.InRange(p.X, -FieldLayout.FieldHalfWidth, FieldLayout.FieldHalfWidth));
        }
        // One past the end answers null, and the error log read next must still be empty after
        // that lookup.
        Assert.Null(secret.GetSecretPointData(secret.MaxLv + 1));
        Assert.Empty(g.Errors());
    }

    /// <summary>
    /// In the second row "1,2" has two parts and "a,b,c" no numbers, so only the zero point is
    /// left. An empty list joins to an empty string.
    /// </summary>
    [Theory]
    [InlineData("[\"1,2,3\",\"-4.5,0,1e1\"]", "<1, 2, 3>|<-4.5, 0, 10>")]
    [InlineData("[\"1,2\",\"a,b,c\",\"0,0,0\"]", "<0, 0, 0>")]
    [InlineData("not json", "")]
    [InlineData("[]", "")]
    public void Start_points_read_x_y_z_with_a_point_and_leave_out_what_does_not_read(string cell, string points)
    {
        using var g = new GameHost();
        g.StartClient();
        var list = Keepfire.Secret.SecretPointData.ParsePoints(cell, 1);
        Assert.Equal(points, string.Join("|", list.Select(p => p.ToString("G", System.Globalization.CultureInfo.InvariantCulture))));
    }
}
