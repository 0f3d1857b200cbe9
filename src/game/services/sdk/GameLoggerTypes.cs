/*
 * KorvelSdk sends these member names as event text, so renaming one changes the analytics.
 */
namespace Korvel;

public enum GameLoggerAdsType { INTERSTITIAL = 0, REWARDED = 1, REWARDED_INTER = 2, OPEN_ADS = 3 }

public enum GameLoggerAdsState { SHOW = 0, COMPLETE = 1, FAIL = 2 }

public enum GameLoggerLevelPlayState { PLAY = 0, WIN = 1, LOSE = 2 }
