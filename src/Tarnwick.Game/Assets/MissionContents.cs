namespace Tarnwick.Game;

/// <summary>
/// What each mission's level holds, as its picture shows it: armed enemies (goal runners among them),
/// innocent bystanders, bottles, barrels, an idle sentry and practice boards. The table is written from the
/// levels themselves (<c>tools/campaign.py --contents</c>), and a content test checks it against every level,
/// so a picture never promises what its level does not hold.
/// </summary>
internal readonly record struct MissionContents(int Enemies, int Innocents, int Runners, int Bottles, int Barrels, int IdleEnemies, int PracticeBoards)
{
    private static readonly MissionContents[] Table =
    [
        new(0, 0, 0, 3, 1, 0, 0), // 0
        new(0, 0, 0, 5, 0, 0, 0), // 1
        new(0, 0, 0, 4, 0, 0, 0), // 2
        new(0, 0, 0, 3, 0, 0, 0), // 3
        new(0, 0, 0, 3, 0, 0, 0), // 4
        new(4, 1, 1, 2, 5, 1, 0), // 5
        new(0, 0, 0, 3, 0, 0, 0), // 6
        new(0, 0, 0, 3, 0, 0, 0), // 7
        new(4, 1, 1, 4, 4, 1, 0), // 8
        new(0, 0, 0, 4, 0, 0, 0), // 9
        new(0, 0, 0, 4, 2, 0, 0), // 10
        new(6, 1, 1, 1, 4, 1, 0), // 11
        new(0, 0, 0, 4, 0, 0, 0), // 12
        new(2, 0, 0, 2, 1, 0, 0), // 13
        new(4, 1, 1, 0, 5, 1, 0), // 14
        new(0, 0, 0, 4, 0, 0, 3), // 15
        new(2, 1, 0, 2, 1, 0, 0), // 16
        new(3, 0, 0, 1, 1, 0, 0), // 17
        new(3, 0, 1, 2, 0, 0, 0), // 18
        new(3, 1, 0, 0, 1, 1, 0), // 19
        new(4, 0, 1, 0, 1, 0, 0), // 20
        new(3, 1, 0, 0, 2, 0, 0), // 21
        new(5, 1, 1, 0, 5, 1, 0), // 22
        new(4, 1, 1, 2, 2, 1, 5), // 23
        new(4, 1, 1, 0, 5, 0, 0), // 24
        new(4, 1, 0, 0, 2, 1, 0), // 25
        new(4, 1, 1, 0, 1, 0, 0), // 26
        new(5, 0, 1, 0, 3, 0, 0), // 27
        new(4, 2, 0, 0, 2, 1, 0), // 28
        new(5, 1, 1, 0, 1, 0, 0), // 29
        new(5, 2, 1, 0, 3, 0, 0), // 30
        new(0, 0, 0, 6, 2, 0, 4), // 31
        new(5, 1, 1, 1, 4, 1, 0), // 32
        new(5, 2, 1, 1, 2, 1, 0), // 33
        new(5, 2, 0, 0, 4, 0, 0), // 34
        new(5, 2, 1, 1, 3, 0, 0), // 35
        new(6, 1, 1, 0, 2, 1, 0), // 36
        new(6, 2, 1, 1, 1, 0, 0), // 37
        new(6, 2, 1, 0, 5, 1, 0), // 38
        new(6, 3, 1, 0, 4, 0, 0), // 39
        new(7, 2, 1, 0, 2, 1, 0), // 40
        new(7, 3, 1, 0, 2, 0, 0), // 41
        new(7, 3, 1, 0, 5, 1, 0), // 42
    ];

    /// <summary>The contents of mission 0 to 42.</summary>
    public static MissionContents Of(int mission) => Table[mission];

    public static int Count => Table.Length;
}
