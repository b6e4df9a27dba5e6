/*
 * Holds one leaderboard row's data and pushes each value into its widget as the property is set.
 * The widget references are optional: a missing one is skipped, while the highlight flag, position
 * and score are still stored. Nothing is redrawn later, so a widget shows only what was last
 * assigned.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>One row of the leaderboard: place, avatar, nickname and score; the player's own row is highlighted.</summary>
public class LeaderboardRecord : Behaviour
{
    [Data] private Image? _background;
    [Data] private Label? _positionLabel;
    [Data] private Image? _avatarImage;
    [Data] private Label? _nicknameLabel;
    [Data] private Label? _scoresLabel;

    private bool _isUserRecord;
    /// <summary>
    /// Stays -1 until a position is assigned; the label keeps its authored text until then.
    /// </summary>
    private int _position = -1;
    private int _score;

    public Image? AvatarImage => _avatarImage;

    public bool IsUserRecord
    {
        get => _isUserRecord;
        set
        {
            _isUserRecord = value;
            _background?.SceneObject.SetActive(value);
        }
    }

    public int Position
    {
        get => _position;
        set
        {
            _position = value;
            if (_positionLabel is not null)
                _positionLabel.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows a text in place of the number; the stored position stays.</summary>
    public string DisplayedPosition
    {
        // Writes only the label, so Position still reads the old number, and the next Position
        // assignment replaces this text.
        set
        {
            if (_positionLabel is not null)
                _positionLabel.Text = value;
        }
    }

    public Sprite? Icon
    {
        get => _avatarImage?.Sprite;
        set
        {
            if (_avatarImage is not null)
                _avatarImage.Sprite = value;
        }
    }

    public string Nickname
    {
        // The label is the only storage: without one, an assigned name is dropped and this reads
        // "".
        get => _nicknameLabel?.Text ?? "";
        set
        {
            if (_nicknameLabel is not null)
                _nicknameLabel.Text = value;
        }
    }

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            if (_scoresLabel is not null)
                _scoresLabel.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
