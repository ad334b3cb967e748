/*
 * Fills one leaderboard row from a participant and a position counted from 0. RankingWidget calls
 * Init once for each row it creates, RealTimeRankingWidget again on every ranking change, so a row
 * may be refilled with another participant. The row keeps no link to its participant: later points
 * show only at the next Init. Texts are written first, then two independent colourings, by owner
 * and by position.
 */
using System.Globalization;

namespace ZVGameplay;

/// <summary>One row of a leaderboard: position badge, name and points, coloured by position and by whose row it is.</summary>
public class RankingCell : Behaviour
{
    public string m_pointsFormat = "{0}pts";
    public Image? m_background;
    public Image? m_icon;
    public Text? m_nameText;
    public Text? m_pointsText;
    public Text? m_positionText;
    public int m_fontSizeChangePerPosition;
    public bool m_colorLocalPlayerDifferent;
    public Color m_otherBackgroundColor = Color.black;
    public Color m_playeBackgroundrColor = Color.grey;
    public Color m_otherTextColor = Color.black;
    public Color m_playerTextColor = Color.grey;
    public bool m_colorWinningPositions = true;
    public Color m_firstColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public Color m_secondColor = Color.grey;
    public Color m_thirdColor = Color.magenta;
    public Color m_normalColor = Color.black;

    /// <summary>Shows <paramref name="player"/> at <paramref name="position"/> (counted from 0).</summary>
    public void Init(RankedPlayer player, int position)
    {
        if (player is null || m_nameText is null || m_positionText is null)
        {
            Log.Error("RankingCell: needs a participant, a name text and a position text", sceneObject);
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        m_nameText.text = player.Name;
        if (m_pointsText is not null) m_pointsText.text = FormatPoints(player.Points);
        // With the flag off, the background and name colours stay as they are.
        if (m_colorLocalPlayerDifferent)
        {
            if (m_background is not null) m_background.color = player.IsLocalPlayer ? m_playeBackgroundrColor : m_otherBackgroundColor;
            else Log.Error("RankingCell: colouring the device player's row needs a background", sceneObject);
            m_nameText.color = player.IsLocalPlayer ? m_playerTextColor : m_otherTextColor;
        }
        m_positionText.text = (position + 1).ToString(inv);
        // Worked out from fontSize, not from the previous maxSize, so refilling a row does not add
        // up reductions: fontSize 30 with a step of 2 gives 24 at position 3.
        m_nameText.maxSize = m_nameText.fontSize - position * m_fontSizeChangePerPosition;
        if (m_colorWinningPositions)
        {
            if (m_icon is null) Log.Error("RankingCell: colouring by position needs a badge", sceneObject);
            else m_icon.color = position switch
            {
                0 => m_firstColor,
                1 => m_secondColor,
                2 => m_thirdColor,
                _ => m_normalColor,
            };
        }
    }

    /// <summary>
    /// Puts the number in as ready text: 1200 with "{0}pts" gives "1200pts". A null format shows
    /// the bare number, and so does one that string.Format rejects, such as "{1}", after logging an
    /// error.
    /// </summary>
    private string FormatPoints(int points)
    {
        string number = points.ToString(CultureInfo.InvariantCulture);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, m_pointsFormat ?? "{0}", number);
        }
        catch (FormatException)
        {
            Log.Error($"RankingCell: points format '{m_pointsFormat}' is not a composite format with argument 0", sceneObject);
            return number;
        }
    }
}
