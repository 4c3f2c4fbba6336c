namespace BrickVolley.Engine;

/// <summary>One thing a self-drawn ad may show: a promoted app with its picture, or a line about the game.</summary>
public sealed record HouseAd(string Title, Sprite? Picture = null, string Link = "");

/// <summary>What the game offers a self-drawn ad to show (its own cross-promotion entries and tips).</summary>
public interface IHouseAdSource
{
    /// <summary>A promoted app that has its picture, or null when none has one yet.</summary>
    HouseAd? PictureAd();

    /// <summary>A line about the game for a card without a picture.</summary>
    string Tip();
}
