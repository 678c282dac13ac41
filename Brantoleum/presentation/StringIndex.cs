namespace Brantoleum.Presentation;

/// <summary>
/// The string indexes the game uses, one name per line of the string files (line n is string n). Lines not named
/// here hold "-" and are free; 300 to 359 are kept for the screens.
/// </summary>
public static class StringIndex
{
    /// <summary>What a free line of a string file holds: the table must not stop at it.</summary>
    public const string FreeLine = "-";

    /// <summary>First and last index kept free for the screens.</summary>
    public const int ScreensFirst = 300, ScreensLast = 359;

    /// <summary>The level-up comments: index = level + 356 for the levels 5 to 22.</summary>
    public const int LevelUpMentFirst = 361, LevelUpMentLast = 378;

    /// <summary>The last line every string file must fill.</summary>
    public const int Last = LevelUpMentLast;

    /// <summary>"Brantoleum"</summary>
    public const int GameName = 0;
    /// <summary>"OK"</summary>
    public const int Ok = 1;
    /// <summary>"Cancel"</summary>
    public const int Cancel = 2;
    /// <summary>"Close"</summary>
    public const int Close = 3;
    /// <summary>"Back"</summary>
    public const int Back = 4;
    /// <summary>"Continue"</summary>
    public const int Continue = 5;
    /// <summary>"Yes"</summary>
    public const int Yes = 6;
    /// <summary>"No"</summary>
    public const int No = 7;
    /// <summary>"On"</summary>
    public const int On = 8;
    /// <summary>"Off"</summary>
    public const int Off = 9;
    /// <summary>"Loading…"</summary>
    public const int Loading = 10;
    /// <summary>"Later"</summary>
    public const int Later = 11;
    /// <summary>"Skip"</summary>
    public const int Skip = 12;
    /// <summary>"Try again"</summary>
    public const int Retry = 13;
    /// <summary>"Quit"</summary>
    public const int Quit = 14;
    /// <summary>"Quit the game?"</summary>
    public const int QuitQuestion = 15;
    /// <summary>"Equal cubes merge. Keep merging."</summary>
    public const int TitleTagline = 20;
    /// <summary>"Drop"</summary>
    public const int ModeDrop = 21;
    /// <summary>"cubes fall from above"</summary>
    public const int ModeDropHint = 22;
    /// <summary>"Slide"</summary>
    public const int ModeSlide = 23;
    /// <summary>"cubes glide along the floor"</summary>
    public const int ModeSlideHint = 24;
    /// <summary>"Ranking"</summary>
    public const int TitleRanking = 25;
    /// <summary>"Name"</summary>
    public const int TitleName = 26;
    /// <summary>"Options"</summary>
    public const int TitleOptions = 27;
    /// <summary>"Desktop edition"</summary>
    public const int VersionNotice = 28;
    /// <summary>"Play"</summary>
    public const int TitlePlay = 29;
    /// <summary>"Before you play"</summary>
    public const int AgreeTitle = 30;
    /// <summary>"Please read and accept the Terms of Service and the Privacy Policy to play."</summary>
    public const int AgreeBody = 31;
    /// <summary>"I accept the Terms of Service"</summary>
    public const int AgreeTermsBox = 32;
    /// <summary>"I accept the Privacy Policy"</summary>
    public const int AgreePrivacyBox = 33;
    /// <summary>"Agree and start"</summary>
    public const int AgreeButton = 34;
    /// <summary>"Terms of Service"</summary>
    public const int TermsOfService = 35;
    /// <summary>"Privacy Policy"</summary>
    public const int PrivacyPolicy = 36;
    /// <summary>"Tick both boxes to continue."</summary>
    public const int AgreeNeedBoth = 37;
    /// <summary>"View"</summary>
    public const int View = 38;
    /// <summary>"Ranking"</summary>
    public const int Ranking = 40;
    /// <summary>"Your rank"</summary>
    public const int YourRank = 41;
    /// <summary>"My rank"</summary>
    public const int MyRank = 42;
    /// <summary>"Overall"</summary>
    public const int BoardOverall = 43;
    /// <summary>"Drop"</summary>
    public const int BoardDrop = 44;
    /// <summary>"Slide"</summary>
    public const int BoardSlide = 45;
    /// <summary>"Score"</summary>
    public const int Score = 46;
    /// <summary>"Your ranking name"</summary>
    public const int NameEntryTitle = 47;
    /// <summary>"This name is shown to other players in the ranking."</summary>
    public const int NameEntryHint = 48;
    /// <summary>"Random"</summary>
    public const int NameRandom = 49;
    /// <summary>"No ranking yet"</summary>
    public const int RankNone = 50;
    /// <summary>"The ranking server cannot be reached."</summary>
    public const int RankOffline = 51;
    /// <summary>"Rank up!"</summary>
    public const int RankUp = 52;
    /// <summary>"#{0}"</summary>
    public const int RankNumber = 53;
    /// <summary>"Please enter a name."</summary>
    public const int NameEmpty = 54;
    /// <summary>"Refresh"</summary>
    public const int Refresh = 55;
    /// <summary>"Enter a name"</summary>
    public const int RankEntryPlaceholder = 56;
    /// <summary>"MAX"</summary>
    public const int HudMax = 60;
    /// <summary>"NEXT"</summary>
    public const int HudNext = 61;
    /// <summary>"STAGE"</summary>
    public const int HudStage = 62;
    /// <summary>"+{0} Combo Scores"</summary>
    public const int ComboBonus = 63;
    /// <summary>"{0} Combos"</summary>
    public const int ComboCount = 64;
    /// <summary>"Clear time"</summary>
    public const int ClearTime = 65;
    /// <summary>"Rank"</summary>
    public const int Rank = 66;
    /// <summary>"{0}\n Combos"</summary>
    public const int ComboCountTwoLines = 67;
    /// <summary>"Pause"</summary>
    public const int Pause = 68;
    /// <summary>"Menu"</summary>
    public const int Menu = 69;
    /// <summary>"Next"</summary>
    public const int ItemNextName = 70;
    /// <summary>"Next: see the coming cube for five minutes"</summary>
    public const int ItemNextExplain = 71;
    /// <summary>"High"</summary>
    public const int ItemHighName = 72;
    /// <summary>"High: bigger cubes for two minutes"</summary>
    public const int ItemHighExplain = 73;
    /// <summary>"Quake"</summary>
    public const int ItemQuakeName = 74;
    /// <summary>"Quake: shakes every cube in the box"</summary>
    public const int ItemQuakeExplain = 75;
    /// <summary>"Row"</summary>
    public const int ItemRowName = 76;
    /// <summary>"Row: drops a row of seven cubes"</summary>
    public const int ItemRowExplain = 77;
    /// <summary>"Merge"</summary>
    public const int ItemMergeName = 78;
    /// <summary>"Merge: joins equal cubes anywhere"</summary>
    public const int ItemMergeExplain = 79;
    /// <summary>"Max +1"</summary>
    public const int ItemMaxName = 80;
    /// <summary>"Max +1: spend a point on higher drops"</summary>
    public const int ItemMaxExplain = 81;
    /// <summary>"NEW"</summary>
    public const int ItemNew = 82;
    /// <summary>"▶AD"</summary>
    public const int ItemAd = 83;
    /// <summary>"No items left"</summary>
    public const int ItemNoneLeft = 84;
    /// <summary>"UPGRADE"</summary>
    public const int UpgradeTitle = 90;
    /// <summary>"Points"</summary>
    public const int UpgradePoints = 91;
    /// <summary>"Each press spends one point"</summary>
    public const int UpgradeHint = 92;
    /// <summary>"One more point?"</summary>
    public const int UpgradeOneMore = 93;
    /// <summary>"▶ Watch +1"</summary>
    public const int UpgradeWatch = 94;
    /// <summary>"Highest drop"</summary>
    public const int UpgradeHighestDrop = 95;
    /// <summary>"Auto-drop time"</summary>
    public const int UpgradeAutoDrop = 96;
    /// <summary>"Charge"</summary>
    public const int UpgradeCharge = 97;
    /// <summary>"MAX"</summary>
    public const int UpgradeMax = 98;
    /// <summary>"{0}s"</summary>
    public const int SecondsShort = 99;
    /// <summary>"New best cube!"</summary>
    public const int LevelUpTitle = 100;
    /// <summary>"You made a new cube"</summary>
    public const int LevelUpCaption = 101;
    /// <summary>"Stage clear!"</summary>
    public const int StageClear = 102;
    /// <summary>"Stage {0}"</summary>
    public const int StageNumber = 103;
    /// <summary>"Great work! The next stage is waiting."</summary>
    public const int StageClearMent = 104;
    /// <summary>"Enter a name to join the ranking."</summary>
    public const int StageClearNameAsk = 105;
    /// <summary>"Enjoying Brantoleum?"</summary>
    public const int RateTitle = 106;
    /// <summary>"If you like the game, please take a moment to rate it. It helps us a lot!"</summary>
    public const int RateBody = 107;
    /// <summary>"Rate now"</summary>
    public const int RateOk = 108;
    /// <summary>"Later"</summary>
    public const int RateLater = 109;
    /// <summary>"New record!"</summary>
    public const int NewRecord = 110;
    /// <summary>"Total score"</summary>
    public const int TotalScore = 111;
    /// <summary>"Best cube"</summary>
    public const int BestLevel = 112;
    /// <summary>"Reach stage {0} to unlock"</summary>
    public const int StatSlotUnlockMsg = 120;
    /// <summary>"Level {0}"</summary>
    public const int LevelName = 121;
    /// <summary>"Best time"</summary>
    public const int BestTime = 129;
    /// <summary>"Time"</summary>
    public const int NowTime = 130;
    /// <summary>"Paused"</summary>
    public const int Paused = 140;
    /// <summary>"Resume"</summary>
    public const int Resume = 141;
    /// <summary>"Restart"</summary>
    public const int Restart = 142;
    /// <summary>"Back to title"</summary>
    public const int BackToTitle = 143;
    /// <summary>"Options"</summary>
    public const int Options = 144;
    /// <summary>"Sound effects"</summary>
    public const int SoundEffects = 145;
    /// <summary>"Music"</summary>
    public const int Music = 146;
    /// <summary>"Vibration"</summary>
    public const int Vibration = 147;
    /// <summary>"Tilt sensor"</summary>
    public const int TiltSensor = 148;
    /// <summary>"On the desktop, vibration uses a connected gamepad's rumble, and the tilt sensor setting is only kept."</summary>
    public const int OptionsSmallPrint = 149;
    /// <summary>"Change name"</summary>
    public const int ChangeName = 150;
    /// <summary>"Language"</summary>
    public const int Language = 151;
    /// <summary>"Menu"</summary>
    public const int MenuTitle = 152;
    /// <summary>"Home"</summary>
    public const int Home = 153;
    /// <summary>"Skip stage"</summary>
    public const int SkipStage = 154;
    /// <summary>"Skip this stage?"</summary>
    public const int SkipTitle = 155;
    /// <summary>"Watch a short video to clear this stage at once."</summary>
    public const int SkipBody = 156;
    /// <summary>"Start over? The cubes in the box will be cleared."</summary>
    public const int RestartConfirm = 157;
    /// <summary>"Hold and move to place the cube, let go to drop it"</summary>
    public const int TutorialDrop = 158;
    /// <summary>"Hold and move sideways to aim, let go to shoot"</summary>
    public const int TutorialSlide = 159;
    /// <summary>"Touch here"</summary>
    public const int TutorialTouch = 160;
    /// <summary>"The game is paused"</summary>
    public const int PauseHint = 161;
    /// <summary>"AD"</summary>
    public const int AdTag = 180;
    /// <summary>"An advert for this game itself"</summary>
    public const int AdHouseNotice = 181;
    /// <summary>"Try Slide mode: shoot cubes along the floor!"</summary>
    public const int AdHouseSlide = 182;
    /// <summary>"Try Drop mode: let cubes fall into the box!"</summary>
    public const int AdHouseDrop = 183;
    /// <summary>"How high can you climb? See the ranking!"</summary>
    public const int AdHouseRanking = 184;
    /// <summary>"Close"</summary>
    public const int AdClose = 185;
    /// <summary>"Reward in {0} s"</summary>
    public const int AdVideoCountdown = 186;
    /// <summary>"Skip"</summary>
    public const int AdVideoSkip = 187;
    /// <summary>"Watch video"</summary>
    public const int AdVideoWatch = 188;
    /// <summary>"Reward earned!"</summary>
    public const int AdVideoRewarded = 189;
    /// <summary>"Video skipped: no reward this time."</summary>
    public const int AdVideoSkipped = 190;
    /// <summary>"No video is available right now. Please try again later."</summary>
    public const int AdNotReady = 191;
    /// <summary>"Watch a video to get items?"</summary>
    public const int AdWatchForItems = 192;
    /// <summary>"Move"</summary>
    public const int KeyMove = 200;
    /// <summary>"Drop"</summary>
    public const int KeyDrop = 201;
    /// <summary>"Power drop"</summary>
    public const int KeyPowerDrop = 202;
    /// <summary>"Aim"</summary>
    public const int KeyAim = 203;
    /// <summary>"Shoot"</summary>
    public const int KeyShoot = 204;
    /// <summary>"Items"</summary>
    public const int KeyItems = 205;
    /// <summary>"Upgrades"</summary>
    public const int KeyUpgrade = 206;
    /// <summary>"Pause"</summary>
    public const int KeyPause = 207;
    /// <summary>"Fullscreen"</summary>
    public const int KeyFullscreen = 208;
    /// <summary>"Screenshot"</summary>
    public const int KeyScreenshot = 209;
    /// <summary>"Confirm"</summary>
    public const int KeyConfirm = 210;
    /// <summary>"Back"</summary>
    public const int KeyBack = 211;
    /// <summary>"Screenshot saved"</summary>
    public const int ScreenshotSaved = 212;
    /// <summary>"Keyboard"</summary>
    public const int KeyboardTitle = 213;
    /// <summary>"Gamepad"</summary>
    public const int GamepadTitle = 214;
    /// <summary>"Frame rate"</summary>
    public const int KeyFrameRate = 215;
    /// <summary>"Network error. Please try again later."</summary>
    public const int ErrorNetwork = 220;
    /// <summary>"Your progress could not be saved."</summary>
    public const int ErrorSave = 221;
    /// <summary>"Name saved"</summary>
    public const int NameSaved = 222;
    /// <summary>"No points to spend"</summary>
    public const int NoPoints = 223;
    /// <summary>"Nice! Your first big cube!"</summary>
    public const int LevelUpMent5 = 361;
    /// <summary>"Great! Keep it going!"</summary>
    public const int LevelUpMent6 = 362;
    /// <summary>"Wonderful merging!"</summary>
    public const int LevelUpMent7 = 363;
    /// <summary>"You're on a roll!"</summary>
    public const int LevelUpMent8 = 364;
    /// <summary>"Brilliant! Over a thousand!"</summary>
    public const int LevelUpMent9 = 365;
    /// <summary>"Superb! That's a big one!"</summary>
    public const int LevelUpMent10 = 366;
    /// <summary>"Incredible work!"</summary>
    public const int LevelUpMent11 = 367;
    /// <summary>"Outstanding! Real skill!"</summary>
    public const int LevelUpMent12 = 368;
    /// <summary>"Phenomenal merging!"</summary>
    public const int LevelUpMent13 = 369;
    /// <summary>"You're a merge master!"</summary>
    public const int LevelUpMent14 = 370;
    /// <summary>"Unstoppable!"</summary>
    public const int LevelUpMent15 = 371;
    /// <summary>"Legendary!"</summary>
    public const int LevelUpMent16 = 372;
    /// <summary>"The box can barely hold it!"</summary>
    public const int LevelUpMent17 = 373;
    /// <summary>"Simply astonishing!"</summary>
    public const int LevelUpMent18 = 374;
    /// <summary>"A true cube champion!"</summary>
    public const int LevelUpMent19 = 375;
    /// <summary>"Beyond belief!"</summary>
    public const int LevelUpMent20 = 376;
    /// <summary>"Out of this world!"</summary>
    public const int LevelUpMent21 = 377;
    /// <summary>"You've mastered the cubes!"</summary>
    public const int LevelUpMent22 = 378;
    /// <summary>"Drop board"</summary>
    public const int RankBoardDrop = 379;
    /// <summary>"Slide board"</summary>
    public const int RankBoardSlide = 380;
    /// <summary>"stages advance in Drop"</summary>
    public const int HudStageDropOnly = 381;
    /// <summary>"next cube\nfrom stage {0}"</summary>
    public const int HudNextLocked = 382;
}
