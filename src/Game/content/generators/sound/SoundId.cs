namespace Chiselwork.Game.Content;

/// <summary>Every sound the game plays; some have several variants.</summary>
public enum SoundId
{
    ChiselClink,
    RockFall,
    Wipe,
    Win,
    ButtonPositive,
    ButtonNegative,
    AutoButton,
    Upgrade,
    Talk,
    NewRecord,
    PrizeBoxCoins,
    PrizeBoxTopReward,
    PrizeBoxKeyUnlocked,
    MusicMain,
    MusicMenu,
    StarLand,
}
