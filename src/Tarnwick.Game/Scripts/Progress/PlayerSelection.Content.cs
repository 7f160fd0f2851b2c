/*
 * Compares the lists the scene fills in for the locker with each other and with fixed sizes, and
 * reports each mismatch to the given ContentCheck under the field's name. The number of guns is
 * the yardstick for shadows, prices and trial gun numbers, while the upgrade lists are held to
 * RowCount, LastLevel and SeededGuns. No check returns early or changes a field, so one pass can
 * report several problems.
 */
using System.Globalization;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>What the locker's scene must give it, checked when the scene is built.</summary>
public sealed partial class PlayerSelection : IContentChecked
{
    /// <summary>Upgrade levels run from 0 to this.</summary>
    public const int LastLevel = 9;

    /// <summary>The marker rows in order: reload speed, damage, fire rate, zoom.</summary>
    public const int RowCount = 4;

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (guns.Count == 0)
        {
            check.Problem(nameof(guns), "the locker needs at least one gun");
        }

        // The gun list is measured against its own length, so only its null entries can be
        // reported here; the shadow list can also be too short.
        CheckObjects(check, nameof(guns), guns, guns.Count, "a display object for every gun");
        CheckObjects(check, nameof(shadows), shadows, guns.Count, "a shadow object for every gun");
        // Surplus prices are accepted, but the loop below still tests them for negative values.
        if (price.Count < guns.Count)
        {
            check.Problem(nameof(price), $"a price for every gun: {guns.Count} guns, {price.Count} prices");
        }

        for (int i = 0; i < price.Count; i++)
        {
            if (price[i] < 0)
            {
                check.Problem(Indexed(nameof(price), i), $"a price is 0 or more coins, found {price[i].ToString(CultureInfo.InvariantCulture)}");
            }
        }

        CheckSeeding(check, nameof(reloadSpeedPoints), reloadSpeedPoints);
        CheckSeeding(check, nameof(damagePoints), damagePoints);
        CheckSeeding(check, nameof(fireRatePoints), fireRatePoints);
        CheckSeeding(check, nameof(Zoom_InPoints), Zoom_InPoints);
        CheckRows(check);

        if (rewardIcon.Count < RowCount)
        {
            check.Problem(nameof(rewardIcon), $"an icon for each of the {RowCount} upgrades, found {rewardIcon.Count}");
        }

        if (rewardText.Count < RowCount)
        {
            check.Problem(nameof(rewardText), $"a caption for each of the {RowCount} upgrades, found {rewardText.Count}");
        }

        // With 13 guns the valid numbers are 0 to 12. An empty trial list reports nothing.
        for (int i = 0; i < trialGuns.Count; i++)
        {
            if (trialGuns[i] < 0 || trialGuns[i] >= guns.Count)
            {
                check.Problem(Indexed(nameof(trialGuns), i), $"a gun number from 0 to {guns.Count - 1}, found {trialGuns[i].ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    private static void CheckObjects(ContentCheck check, string field, List<Tarnwick.Engine.GameObject?> list, int needed, string what)
    {
        if (list.Count < needed)
        {
            check.Problem(field, $"{what}: {needed} needed, found {list.Count}");
        }

        // Covers the whole list, not just the needed entries, so a null in a surplus entry is
        // reported too.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null)
            {
                check.Problem(Indexed(field, i), "no object");
            }
        }
    }

    private static void CheckSeeding(ContentCheck check, string field, List<int> levels)
    {
        if (levels.Count < SeededGuns)
        {
            check.Problem(field, $"a starting level for each of guns 0 to {SeededGuns - 1}: {SeededGuns} entries needed, found {levels.Count}");
        }

        // Stops at the shorter of the two lengths: a short list is not read past its end, and
        // levels beyond the seeded guns are not examined.
        for (int i = 0; i < levels.Count && i < SeededGuns; i++)
        {
            if (levels[i] < 0 || levels[i] > LastLevel)
            {
                check.Problem(Indexed(field, i), $"an upgrade level from 0 to {LastLevel}, found {levels[i].ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    private void CheckRows(ContentCheck check)
    {
        if (mUpGradePoit.Count != RowCount)
        {
            check.Problem(nameof(mUpGradePoit), $"{RowCount} marker rows (reload speed, damage, fire rate, zoom), found {mUpGradePoit.Count}");
        }

        // Row 1 is the damage row. With fewer than two rows its length counts as 0, so the
        // comparison with it below cannot report anything.
        int damageRow = mUpGradePoit.Count > 1 ? mUpGradePoit[1].points.Count : 0;
        for (int r = 0; r < mUpGradePoit.Count; r++)
        {
            var points = mUpGradePoit[r].points;
            string field = Indexed(nameof(mUpGradePoit), r) + ".points";
            // With LastLevel at 9 a row needs 10 markers. A row of 8 gets this message alone; a
            // row of 10 passes here but is reported by the next test if the damage row has 12.
            if (points.Count < LastLevel + 1)
            {
                check.Problem(field, $"a marker for each level 0 to {LastLevel}: {LastLevel + 1} needed, found {points.Count}");
            }
            else if (points.Count < damageRow)
            {
                check.Problem(field, $"at least as many markers as the damage row ({damageRow}), found {points.Count}");
            }

            for (int k = 0; k < points.Count; k++)
            {
                if (points[k] == null)
                {
                    check.Problem(field + "[" + k.ToString(CultureInfo.InvariantCulture) + "]", "no marker object");
                }
            }
        }
    }

    /// <summary>
    /// Row 2 of mUpGradePoit becomes "mUpGradePoit[2]", the path that tells which entry to correct.
    /// </summary>
    private static string Indexed(string field, int i) => field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
}
