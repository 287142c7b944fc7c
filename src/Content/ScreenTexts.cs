namespace Ostravel.Content;

/// <summary>
/// Every text the screens show, in one language. Persian is the game's own and the default; English is there
/// for players who do not read it. Titles that a number follows (the scores) end in their separator.
/// </summary>
public sealed record ScreenTexts
{
    /// <summary>The language code, as the command line and the preferences name it.</summary>
    public required string Code { get; init; }

    /// <summary>The language's own name, shown on the button that switches to it.</summary>
    public required string Name { get; init; }

    /// <summary>Whether the texts read right to left.</summary>
    public required bool RightToLeft { get; init; }

    // Words used on many buttons.
    public required string Yes { get; init; }
    /// <summary>
    /// The second answer in ConfirmationScreen.Ask unless the caller passes a caption of its own,
    /// and the way out of the debug menu's delete question.
    /// </summary>
    public required string No { get; init; }
    /// <summary>
    /// The one answer on the rewarded video's messages, where there is nothing to decide.
    /// </summary>
    public required string Ok { get; init; }
    public required string Close { get; init; }
    public required string Back { get; init; }
    public required string WatchVideo { get; init; }

    // HUD and guides.
    public required string ScoreTitle { get; init; }
    /// <summary>
    /// Kept apart from PauseTitle because the two can differ: English has "Pause" here and "Paused"
    /// there, while Persian uses one word for both.
    /// </summary>
    public required string PauseButton { get; init; }
    public required string StartGuide { get; init; }
    public required string BallLaunchGuide { get; init; }
    public required string ReserveBallGuide { get; init; }
    public required string UnstuckGuide { get; init; }

    // Perks offer.
    public required string PerksTitle { get; init; }
    public required string PerksNote { get; init; }
    public required string PerksSkip { get; init; }
    public required string PerksStart { get; init; }
    public required string PerksWon { get; init; }

    // Revive offer.
    public required string ReviveTitle { get; init; }
    public required string ReviveNote { get; init; }
    public required string ReviveContinue { get; init; }
    public required string ReviveSkip { get; init; }

    // Pause menu.
    public required string PauseTitle { get; init; }
    public required string HighScoreTitle { get; init; }
    public required string Sound { get; init; }
    /// <summary>The motion switch's caption with full motion, and with reduced (calm) motion.</summary>
    public required string MotionFull { get; init; }
    public required string MotionCalm { get; init; }
    /// <summary>The reminders switch's caption with reminders on, and off.</summary>
    public required string RemindersOn { get; init; }
    public required string RemindersOff { get; init; }
    public required string Resume { get; init; }
    /// <summary>
    /// Persian has the same word here and in PlayAgain, but English does not, so the two stay
    /// separate.
    /// </summary>
    public required string Restart { get; init; }
    public required string Tutorial { get; init; }
    public required string Credits { get; init; }
    public required string Exit { get; init; }

    /// <summary>The reminders sent to invite the player back, in this language.</summary>
    public required ReminderNotificationTexts Reminders { get; init; }

    // Game over and the confirmations.
    public required string GameOverTitle { get; init; }
    /// <summary>
    /// Caption of the game-over button, which restarts at once; the confirmation with
    /// RestartQuestion is not asked there.
    /// </summary>
    public required string PlayAgain { get; init; }
    /// <summary>
    /// Used as the title of the exit confirmation, so it must read as a question that Yes and No
    /// answer.
    /// </summary>
    public required string ExitQuestion { get; init; }
    public required string RestartQuestion { get; init; }

    // The Controls page: every action with its keys and pad buttons, changed by pressing a new one.
    public required string Controls { get; init; }
    /// <summary>The actions' names, in the order of <see cref="GameAction"/>.</summary>
    public required string[] ActionNames { get; init; }
    public required string PressAKey { get; init; }
    public required string PressAPadButton { get; init; }
    public required string ResetControls { get; init; }
    /// <summary>Said when the key pressed was another action's and the two traded; the other action's name follows.</summary>
    public required string ControlSwapped { get; init; }
    public required string TabCannotBeBound { get; init; }
    /// <summary>Said when the key pressed is another action's only one, so it stays there; that action's name follows.</summary>
    public required string ControlRefusedLastKey { get; init; }
    /// <summary>Said when every key and button is back as the game came.</summary>
    public required string ControlsReset { get; init; }

    // Replays: saving one from the pause and game-over tabs, and the list of those saved.
    public required string SaveReplay { get; init; }
    public required string ReplaySaved { get; init; }
    public required string ReplayNotSaved { get; init; }
    public required string Replays { get; init; }
    public required string NoReplays { get; init; }
    /// <summary>Marks the replay with the best score in the list; a space and the score follow the date.</summary>
    public required string BestReplay { get; init; }
    /// <summary>A replay row's score after its date: the title the number follows, ending in its separator.</summary>
    public required string ReplayScoreTitle { get; init; }

    // The settings, opened from the pause tab; the game-over tab's new best; the tutorial's ways on and out.
    public required string Settings { get; init; }
    public required string NewBest { get; init; }
    public required string Next { get; init; }
    public required string TutorialSkip { get; init; }
    /// <summary>Over the reason a replay tapped in the list cannot play; the reason itself is the file check's, in English as the log says it.</summary>
    public required string ReplayCannotPlay { get; init; }
    /// <summary>The word over a replay being watched, and the line naming the watching keys.</summary>
    public required string ReplayWatching { get; init; }
    /// <summary>
    /// Only the words are translated: Space, the arrows, 1 2 4 and Esc stand the same in both
    /// languages. A change to the keys named here has to be made in each record.
    /// </summary>
    public required string ReplayKeys { get; init; }

    // Credits.
    public required string CreditsNote { get; init; }
    public required string Instagram { get; init; }
    public required string Telegram { get; init; }
    public required string Email { get; init; }
    public required string MoreGames { get; init; }
    public required string RateUs { get; init; }

    // Tutorial.
    public required string TutorialQuestion { get; init; }
    public required string Later { get; init; }
    public required string TutorialDragPlatform { get; init; }
    public required string TutorialDragAndRelease { get; init; }
    public required string TutorialPickups { get; init; }
    /// <summary>The pages' notes: what the pins, the numbers on the blocks and the red line are.</summary>
    public required string TutorialPins { get; init; }
    public required string TutorialBlockNumbers { get; init; }
    public required string TutorialRedLine { get; init; }

    // Rewarded videos.
    public required string AdNotReady { get; init; }
    /// <summary>
    /// Says both that the video was cut short and that no reward follows, since the message offers
    /// only an OK button and no second try.
    /// </summary>
    public required string AdNotFinished { get; init; }
    public required string VideoCaption { get; init; }

    // Maker's tools.
    public required string DebugTitle { get; init; }
    public required string DeleteTutorialSeen { get; init; }
    public required string DeletePreferences { get; init; }
    /// <summary>
    /// Names what is lost, so it needs updating when another setting worth a warning is stored. The
    /// language is among them because ScreenLanguage keeps its choice in the preferences; with no
    /// stored code the next start falls back to Persian.
    /// </summary>
    public required string DeletePreferencesQuestion { get; init; }
    /// <summary>
    /// This and the next two captions label the outcomes in the debug menu's panel: watched to the
    /// end, closed early, not available.
    /// </summary>
    public required string AdRewarded { get; init; }
    public required string AdClosedEarly { get; init; }
    public required string AdUnavailable { get; init; }

    public static readonly ScreenTexts Persian = new()
    {
        Code = "fa",
        Name = "فارسی",
        RightToLeft = true,
        Yes = "بله",
        No = "نه",
        Ok = "باشه",
        Close = "بستن",
        Back = "بازگشت",
        WatchVideo = "تماشای ویدیو",
        ScoreTitle = "امتیاز: ",
        PauseButton = "مکث",
        StartGuide = "برای شروع بزنید",
        BallLaunchGuide = "برای پرتاب توپ بزنید",
        ReserveBallGuide = "برای توپ بعدی بزنید",
        UnstuckGuide = "توپ گیر کرده؛ بزنید",
        PerksTitle = "پیش از شروع",
        PerksNote = "با دیدن ویدیو، توپ و قدرت بیشتر بگیرید",
        PerksSkip = "رد کردن",
        PerksStart = "شروع بازی",
        PerksWon = "جایزه گرفتید",
        ReviveTitle = "یک فرصت دیگر؟",
        ReviveNote = "با دیدن ویدیو، بازی را از همین‌جا ادامه دهید",
        ReviveContinue = "ادامه",
        ReviveSkip = "نه، ممنون",
        PauseTitle = "مکث",
        HighScoreTitle = "بهترین امتیاز: ",
        Sound = "صدا",
        MotionFull = "حرکت: کامل",
        Controls = "کنترل‌ها",
        ActionNames = ["چپ", "راست", "بالا", "پایین", "پرتاب و تأیید", "برگشت", "مکث", "بازوی چپ", "بازوی راست", "بی‌صدا", "تمام‌صفحه"],
        PressAKey = "کلیدی را بزنید…",
        PressAPadButton = "دکمه‌ای از دسته را بزنید…",
        ResetControls = "بازگشت به پیش‌فرض",
        ControlSwapped = "جابه‌جا شد با: ",
        TabCannotBeBound = "Tab برای رفتن میان دکمه‌هاست؛ کلید دیگری بزنید.",
        ControlRefusedLastKey = "تغییر نکرد؛ این تنها کلیدِ این کار است: ",
        ControlsReset = "همه‌ی کلیدها به پیش‌فرض برگشتند.",
        SaveReplay = "ذخیره‌ی بازپخش",
        ReplaySaved = "بازپخش ذخیره شد",
        ReplayNotSaved = "ذخیره نشد",
        Replays = "بازپخش‌ها",
        NoReplays = "هنوز بازپخشی ذخیره نشده است",
        BestReplay = "بهترین",
        ReplayScoreTitle = "امتیاز: ",
        Settings = "تنظیمات",
        NewBest = "رکورد تازه!",
        Next = "بعدی",
        TutorialSkip = "رد شدن",
        ReplayCannotPlay = "این بازپخش پخش نمی‌شود",
        ReplayWatching = "بازپخش",
        ReplayKeys = "Space مکث   ‹ › فریم   1 2 4 سرعت   Esc خروج",
        MotionCalm = "حرکت: آرام",
        RemindersOn = "یادآوری: روشن",
        RemindersOff = "یادآوری: خاموش",
        Reminders = ReminderNotificationTexts.Persian,
        Resume = "ادامه",
        Restart = "دوباره",
        Tutorial = "آموزش",
        Credits = "سازندگان",
        Exit = "خروج",
        GameOverTitle = "پایان بازی",
        PlayAgain = "دوباره",
        ExitQuestion = "از بازی خارج می‌شوید؟",
        RestartQuestion = "بازی از نو شروع شود؟",
        CreditsNote = "ساخته‌شده با عشق در استراول",
        Instagram = "اینستاگرام",
        Telegram = "تلگرام",
        Email = "ایمیل",
        MoreGames = "بازی‌های دیگر ما در مایکت",
        RateUs = "نظر شما در مایکت",
        TutorialQuestion = "آموزش بازی را می‌بینید؟",
        Later = "بعداً",
        TutorialDragPlatform = "سکو را بکشید",
        TutorialDragAndRelease = "بکشید و رها کنید",
        TutorialPickups = "جایزه‌ها توپ می‌دهند",
        TutorialPins = "با شیفت چپ یا Z و شیفت راست یا / بازوهای پایین را بچرخانید تا توپ را نجات دهید.",
        TutorialBlockNumbers = "عدد روی هر آجر می‌گوید\nچند ضربه‌ی دیگر تاب می‌آورد.",
        TutorialRedLine = "اگر آجری به خط قرمز برسد، بازی تمام می‌شود.",
        AdNotReady = "ویدیو آماده نیست. کمی بعد دوباره امتحان کنید.",
        AdNotFinished = "ویدیو تا آخر دیده نشد و جایزه‌ای در کار نیست.",
        VideoCaption = "ویدیوی جایزه؛ تا آخر ببینید",
        DebugTitle = "ابزار سازنده",
        DeleteTutorialSeen = "پاک کردن آموزش دیده‌شده",
        DeletePreferences = "پاک کردن همه تنظیمات",
        DeletePreferencesQuestion = "همه تنظیمات پاک شود؟ بهترین امتیاز، صدا و زبان از دست می‌رود.",
        AdRewarded = "ویدیو تا آخر دیده شد",
        AdClosedEarly = "ویدیو نیمه‌کاره بسته شد",
        AdUnavailable = "ویدیو در دسترس نبود",
    };

    public static readonly ScreenTexts English = new()
    {
        Code = "en",
        Name = "English",
        RightToLeft = false,
        Yes = "Yes",
        No = "No",
        Ok = "OK",
        Close = "Close",
        Back = "Back",
        WatchVideo = "Watch a video",
        ScoreTitle = "Score: ",
        PauseButton = "Pause",
        StartGuide = "Tap to start",
        BallLaunchGuide = "Tap to launch the ball",
        ReserveBallGuide = "Tap for the next ball",
        UnstuckGuide = "Ball stuck? Tap",
        PerksTitle = "Before you start",
        PerksNote = "Watch a video for more balls and more power",
        PerksSkip = "Skip",
        PerksStart = "Start game",
        PerksWon = "Reward won",
        ReviveTitle = "One more chance?",
        ReviveNote = "Watch a video and play on from right here",
        ReviveContinue = "Continue",
        ReviveSkip = "No, thanks",
        PauseTitle = "Paused",
        HighScoreTitle = "Best score: ",
        Sound = "Sound",
        MotionFull = "Motion: full",
        Controls = "Controls",
        ActionNames = ["Left", "Right", "Up", "Down", "Launch and confirm", "Back", "Pause", "Left pin", "Right pin", "Mute", "Full screen"],
        PressAKey = "Press a key…",
        PressAPadButton = "Press a pad button…",
        ResetControls = "Reset to defaults",
        ControlSwapped = "Swapped with: ",
        TabCannotBeBound = "Tab moves between controls; press another key.",
        ControlRefusedLastKey = "Not changed: it is the only key of ",
        ControlsReset = "Every key is back as it came.",
        SaveReplay = "Save replay",
        ReplaySaved = "Replay saved",
        ReplayNotSaved = "Not saved",
        Replays = "Replays",
        NoReplays = "No replay saved yet",
        BestReplay = "best",
        ReplayScoreTitle = "score: ",
        Settings = "Settings",
        NewBest = "New best!",
        Next = "Next",
        TutorialSkip = "Skip",
        ReplayCannotPlay = "This replay cannot be played",
        ReplayWatching = "Replay",
        ReplayKeys = "Space pause   ‹ › frame   1 2 4 speed   Esc leave",
        MotionCalm = "Motion: calm",
        RemindersOn = "Reminders: on",
        RemindersOff = "Reminders: off",
        Reminders = new ReminderNotificationTexts(
            "Set a new record!",
            "Don't you want to come back and break your last record?",
            "Don't you want to set a new record?",
            "It's time to come back and set a new record!"),
        Resume = "Resume",
        Restart = "Restart",
        Tutorial = "How to play",
        Credits = "Credits",
        Exit = "Quit",
        GameOverTitle = "Game over",
        PlayAgain = "Play again",
        ExitQuestion = "Quit the game?",
        RestartQuestion = "Start the match over?",
        CreditsNote = "Made with love in Ostravel",
        Instagram = "Instagram",
        Telegram = "Telegram",
        Email = "Email",
        MoreGames = "Our other games on Myket",
        RateUs = "Rate us on Myket",
        TutorialQuestion = "See how to play?",
        Later = "Later",
        TutorialDragPlatform = "Drag the platform",
        TutorialDragAndRelease = "Pull back and let go",
        TutorialPickups = "Pickups give balls",
        TutorialPins = "Left Shift or Z and Right Shift or / swing the pins to save a ball.",
        TutorialBlockNumbers = "The number on a block is how many hits it can still take.",
        TutorialRedLine = "The match ends when a block reaches the red line.",
        AdNotReady = "No video is ready. Try again in a moment.",
        AdNotFinished = "The video was not watched to the end, so there is no reward.",
        VideoCaption = "Reward video: watch to the end",
        DebugTitle = "Maker's tools",
        DeleteTutorialSeen = "Forget the tutorial was seen",
        DeletePreferences = "Delete all settings",
        DeletePreferencesQuestion = "Delete all settings? The best score, the volume and the language go.",
        AdRewarded = "Video watched to the end",
        AdClosedEarly = "Video closed early",
        AdUnavailable = "No video was available",
    };

    /// <summary>The languages there are, the default first.</summary>
    public static IReadOnlyList<ScreenTexts> All { get; } = [Persian, English];

    /// <summary>The texts for a language code ("fa", "en"), or null for one the game does not have.</summary>
    public static ScreenTexts? ForCode(string? code)
    {
        // The first match wins, so two records whose codes differ only in case would hide the
        // later one.
        foreach (var texts in All)
        {
            // Spaces around the code and its case do not matter: " EN " is trimmed to "EN" and
            // matches "en". A null code stays null through the trim and equals no record's code.
            // The comparison is ordinal, so the machine's culture has no effect on it.
            if (string.Equals(texts.Code, code?.Trim(), StringComparison.OrdinalIgnoreCase))
                return texts;
        }
        // Null leaves the fallback to the caller: ScreenLanguage.Stored logs the unknown code and
        // uses Persian.
        return null;
    }
}
