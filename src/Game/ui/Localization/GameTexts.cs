/*
 * Keeps the game's wording as rows of key, Persian and English text, and turns those rows into one
 * dictionary per language for the runtime's lookup. Start-up code calls Load(string), which runs
 * Load() and then picks the language; Load() has Table walk Entries once per language and
 * registers each result under two names. Entries is the single source, so adding a text means
 * adding one row, and both languages gain the key together. A dictionary is a copy made at the
 * time of the call: a row altered afterwards shows up only in tables built later.
 */
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Every user-facing text of the game, by key, in Persian and English. Formats use composite placeholders
/// ({0}, {1}); digits are left Latin here and turned Persian, if wanted, when a label draws the text.
/// Keys that the catalogue supplies (booster, character, emoji, arena and offer names) are listed for the
/// entries the server ships; an unknown key falls back to the key itself in the runtime's lookup.
/// </summary>
public static class GameTexts
{
    /// <summary>
    /// This one string does three jobs and has to be the same in each: it is the argument that
    /// makes Table take the Persian column, the name the result is registered under, and the value
    /// Load(string) assigns to Localization.Language. It is also where that method ends up for a
    /// preference it does not recognise, so a stored value that no longer equals this constant
    /// would still lead to the Persian texts.
    /// </summary>
    public const string Persian = "Persian";
    /// <summary>
    /// Unlike Persian, this value is compared against: Table tests for it to choose the column, and
    /// Load(string) tests a stored preference for it. Changing the string would therefore change
    /// what players see, because a preference saved as "English" would stop matching and fall
    /// through to Persian. The comparison is exact, so the capital letter counts: "english" is not
    /// this language.
    /// </summary>
    public const string English = "English";

    /// <summary>(key, Persian, English).</summary>
    public static readonly (string key, string fa, string en)[] Entries =
    [
        // Dialog layer
        ("ok", "باشه", "OK"),
        ("yes", "بله", "Yes"),
        ("no", "خیر", "No"),
        ("cancel", "انصراف", "Cancel"),
        ("close", "بستن", "Close"),
        ("confirm", "تأیید", "Confirm"),
        ("error_title", "خطا", "Error"),
        ("info_title", "پیام", "Notice"),
        ("loading", "در حال بارگذاری…", "Loading…"),
        ("connection_lost", "ارتباط با سرور برقرار نشد. دوباره تلاش کن.", "Couldn't reach the server. Please try again."),
        ("purchase_refused", "این خرید انجام نشد.", "This purchase didn't go through."),
        ("purchase_unsure", "خرید انجام نشد یا پاسخ سرور نرسید. حسابت دوباره از سرور خوانده شد.",
            "The purchase failed or the server's answer was lost. Your account was read again from the server."),
        ("salt_missing", "کلید امضای سرور ({0}) تنظیم نشده است؛ بدون آن بازیکن تازه ثبت نمی‌شود و حرکت‌های مسابقه به سرور نمی‌رسند. بازی را با همان کلیدی اجرا کن که سرور دارد.",
            "The server's signing salt ({0}) is not set: without it a new player cannot register and match moves do not reach the server. Start the game with the salt the server has."),
        ("noResponse", "سرور پاسخی نداد. کمی بعد دوباره امتحان کن.", "The server didn't respond. Please try again in a moment."),
        ("no_internet", "اتصال اینترنت برقرار نیست", "No internet connection"),
        ("server_down", "سرور در حال به‌روزرسانی است. کمی بعد برگرد.", "The server is being updated. Please come back soon."),
        ("update_title", "نسخهٔ جدید", "New version"),
        ("update_desc", "نسخهٔ جدید بازی آماده است. برای ادامه، بازی را به‌روز کن.", "A new version of the game is out. Please update to keep playing."),
        ("update_button", "به‌روزرسانی", "Update"),
        ("verify_title", "تأیید خرید", "Confirm purchase"),
        ("verify_desc", "آیا {0} را می‌خری؟", "Buy {0}?"),
        ("buy", "خرید", "Buy"),
        ("register_title", "یک نام برای خودت انتخاب کن", "Choose your name"),
        ("register_hint", "نام بازیکن", "Player name"),
        ("register_button", "ثبت نام", "Save name"),
        ("plz_set_name", "لطفاً یک نام وارد کن.", "Please enter a name."),
        ("name_refused", "این نام پذیرفته نشد؛ نامی با دست‌کم یک حرف و کوتاه‌تر بنویس.", "That name was not accepted; write a shorter one with at least one letter."),

        // Header and menu pages
        ("shop", "فروشگاه", "Shop"),
        ("boosters", "قدرت‌ها", "Boosters"),
        ("characters", "شخصیت‌ها", "Characters"),
        ("emoji", "شکلک‌ها", "Emoji"),
        ("friends", "دوستان", "Friends"),
        ("arena", "میدان", "Arena"),
        ("leaderboard", "برترین‌ها", "Leaderboard"),
        ("settings", "تنظیمات", "Settings"),
        ("play", "بازی", "Play"),
        ("gold", "سکه", "Gold"),
        ("trophy", "جام", "Trophies"),

        // Settings
        ("music", "موسیقی", "Music"),
        ("sfx", "صداها", "Sound effects"),
        ("on", "روشن", "On"),
        ("off", "خاموش", "Off"),
        ("change_name", "تغییر نام", "Change name"),
        ("change_name_time_error", "{0} روز دیگر می‌توانی دوباره نامت را عوض کنی.", "You can change your name again in {0} days."),
        ("change_name_succeed", "نامت عوض شد و از ورود بعدی نمایش داده می‌شود.", "Your name has been changed; it shows from your next login."),
        ("feedback", "ارسال نظر", "Send feedback"),
        ("language", "زبان", "Language"),

        // Main menu: footer, header, tooltips, quit
        ("home", "خانه", "Home"),
        ("quit_confirm", "می‌خواهی از بازی بیرون بروی؟", "Do you want to leave the game?"),
        ("gold_tooltip", "سکه‌هایت؛ با آن‌ها قدرت و شخصیت بخر. با بردن بازی سکه می‌گیری.", "Your gold: buy boosters and characters with it. Win matches to earn more."),
        ("trophy_tooltip", "جام‌هایت؛ با هر برد بیشتر می‌شود و تو را به میدان‌های تازه می‌برد.", "Your trophies: every win adds some and takes you to new arenas."),
        ("current_name", "نام فعلی: {0}", "Current name: {0}"),
        ("version_label", "نسخهٔ {0}", "Version {0}"),
        ("booster_page_hint", "روی یک قدرت بزن و بعد «بازی» را بزن.", "Tap a booster, then tap Play."),
        ("booster_section_free", "قدرت‌های رایگان", "Free boosters"),
        ("booster_section_premium", "قدرت‌های سکه‌ای", "Boosters for gold"),
        ("booster_section_special", "قدرت‌های ویژه", "Special boosters"),
        ("characters_title", "شخصیتت را انتخاب کن", "Choose your character"),
        ("character_owned", "مال توست", "Yours"),

        // Booster page and purchases
        ("low_gold", "سکهٔ کافی نداری!", "You don't have enough gold!"),
        ("low_booster", "از این قدرت چیزی نمانده. اول یکی بخر.", "You have none of this booster left. Buy one first."),
        ("booster_free", "رایگان", "Free"),
        ("booster_refill", "پر شدن دوباره", "Refills in"),
        ("select_booster", "قدرتت را برای این بازی انتخاب کن", "Choose your booster for this match"),
        ("shop_gold_price", "{0} سکه", "{0} gold"),
        ("shop_amount", "×{0}", "×{0}"),
        ("selected", "انتخاب شده", "Selected"),
        ("select", "انتخاب", "Select"),
        ("purchase_succeed", "خرید انجام شد!", "Purchase complete!"),

        // Boosters (catalogue names)
        ("dynamite_booster", "دینامیت", "Dynamite"),
        ("dynamite_booster_desc", "یک انفجار به شکل بعلاوه، جایی از صفحه.", "Blows up a plus shape somewhere on the board."),
        ("duck_booster", "اردک", "Duck"),
        ("duck_booster_desc", "اردک تمام ردیف پایین صفحه را پاک می‌کند.", "The duck clears the whole bottom row."),
        ("color_booster", "رنگین‌کمان", "Rainbow"),
        ("color_booster_desc", "شش مهره را هم‌رنگ می‌کند تا جفت‌های تازه ساخته شود.", "Paints six pieces one colour to make new matches."),
        ("tnt_booster", "تی‌ان‌تی", "TNT"),
        ("tnt_booster_desc", "همهٔ مهره‌های ویژهٔ صفحه را با هم منفجر می‌کند.", "Sets off every special piece on the board."),
        ("golden_wood_booster", "چوب طلایی", "Golden Wood"),
        ("golden_wood_booster_desc", "مهره‌ای را انتخاب کن تا همه هم‌رنگ‌هایش نابود شوند.", "Pick a piece to destroy every piece of its colour."),
        ("magic_hat_booster", "کلاه جادویی", "Magic Hat"),
        ("magic_hat_booster_desc", "سه مهره را به مهرهٔ ویژه تبدیل می‌کند.", "Turns three pieces into special pieces."),
        ("laser_bomb_booster", "بمب لیزری", "Laser Bomb"),
        ("laser_bomb_booster_desc", "سطر و ستون مهرهٔ انتخابی را پاک می‌کند.", "Clears the row and column of the chosen piece."),
        ("devil_booster", "شیطونک", "Little Devil"),
        ("devil_booster_desc", "مهره‌ای را جابه‌جا کن تا شیطونک ردیف‌های کامل را گاز بزند.", "Make a swap and the devil bites whole lines through the match."),
        ("violet_balloon_booster", "بادکنک بنفش", "Violet Balloon"),
        ("violet_balloon_booster_desc", "بادکنک‌ها بالای مهره‌های بنفش را بنفش می‌کنند و می‌ترکانند.", "Turns everything above the violet pieces violet and pops it."),
        ("owl_booster", "جغد", "Owl"),
        ("owl_booster_desc", "جغد تا هشت جابه‌جایی درست را خودش انجام می‌دهد.", "The owl makes up to eight matching swaps by itself."),
        ("simple_rocket_booster", "موشک", "Rocket"),
        ("simple_rocket_booster_desc", "یک انفجار لوزی‌شکل، جایی از صفحه.", "Blows up a diamond somewhere on the board."),
        ("green_monster_booster", "هیولای سبز", "Green Monster"),
        ("green_monster_booster_desc", "هیولا از مهرهٔ انتخابی شروع می‌کند و مهره‌های دوروبرش را می‌خورد.", "The monster starts at the chosen piece and eats its way around it."),
        ("booster_rarity_0", "قدرت معمولی", "Common booster"),
        ("booster_rarity_1", "قدرت کمیاب", "Rare booster"),
        ("booster_rarity_2", "قدرت حماسی", "Epic booster"),
        ("booster_rarity_3", "قدرت افسانه‌ای", "Legendary booster"),

        // Characters (catalogue names followed by _name / _desc)
        ("boy_name", "پسرک", "The Kid"),
        ("boy_desc", "همیشه آماده برای یک بازی تازه.", "Always up for a new game."),
        ("girl_name", "دخترک", "The Girl"),
        ("girl_desc", "زرنگ و تیزبین؛ هیچ جفتی از چشمش دور نمی‌ماند.", "Sharp-eyed: no match escapes her."),
        ("rooster_name", "خروس", "Rooster"),
        ("rooster_desc", "صبح زود بیدار می‌شود و زودتر از همه می‌برد.", "Up at dawn and first to win."),
        ("bear_name", "خرس", "Bear"),
        ("bear_desc", "آرام و صبور، ولی وقتی حمله کند همه‌چیز را می‌ریزد.", "Calm and patient, until he strikes."),
        ("cat_name", "گربه", "Cat"),
        ("cat_desc", "بی‌صدا می‌آید و بازی را می‌برد.", "Sneaks in quietly and steals the game."),
        ("character_buy", "خرید شخصیت", "Buy character"),
        ("character_downloading", "در حال دریافت شخصیت…", "Downloading character…"),

        // Chests, rewards, shop offers
        ("wooden_chest", "صندوق چوبی", "Wooden chest"),
        ("silver_chest", "صندوق نقره‌ای", "Silver chest"),
        ("golden_chest", "صندوق طلایی", "Golden chest"),
        ("offer_starter_pack", "بستهٔ شروع", "Starter pack"),
        ("offer_starter_pack_desc", "سکه و قدرت برای قدم‌های اول.", "Gold and boosters for your first steps."),
        ("offer_booster_party", "جشن قدرت‌ها", "Booster party"),
        ("offer_booster_party_desc", "چند قدرت با هم، ارزان‌تر.", "Several boosters together, for less."),
        ("offer_wooden_chest", "صندوق چوبی", "Wooden chest"),
        ("offer_wooden_chest_desc", "چند سکه و یک قدرت.", "Some gold and a booster."),
        ("offer_silver_chest", "صندوق نقره‌ای", "Silver chest"),
        ("offer_silver_chest_desc", "سکهٔ بیشتر و قدرت‌های بهتر.", "More gold and better boosters."),
        ("offer_golden_chest", "صندوق طلایی", "Golden chest"),
        ("offer_golden_chest_desc", "کلی سکه و قدرت‌های کمیاب.", "Lots of gold and rare boosters."),
        ("offer_rooster", "خروس", "Rooster"),
        ("offer_rooster_desc", "خروس را به شخصیت‌هایت اضافه کن.", "Add the rooster to your characters."),
        ("offer_girl", "دخترک", "The Girl"),
        ("offer_girl_desc", "دخترک را به شخصیت‌هایت اضافه کن.", "Add the girl to your characters."),
        ("offer_magic_hat", "کلاه جادویی", "Magic Hat"),
        ("offer_magic_hat_desc", "یک کلاه جادویی برای بازی بعدی.", "A magic hat for your next match."),
        ("offer_balloon", "بادکنک بنفش", "Violet Balloon"),
        ("offer_balloon_desc", "یک بادکنک بنفش برای بازی بعدی.", "A violet balloon for your next match."),
        ("offer_love_emoji", "شکلک عاشق", "Love emoji"),
        ("offer_love_emoji_desc", "با این شکلک به حریف محبت کن.", "Show your opponent some love."),
        ("daily_offers", "پیشنهادهای امروز", "Today's offers"),
        ("offer_sold", "خریده شد", "Bought"),
        ("reward_title", "جایزه گرفتی!", "You got a reward!"),
        ("chest_open", "باز کردن", "Open"),
        ("tap_continue", "برای ادامه ضربه بزن", "Tap to continue"),
        ("chest_count", "{0} از {1}", "{0} of {1}"),
        ("chest_wooden", "صندوق چوبی", "Wooden chest"),
        ("chest_wooden_desc", "چند سکه و یک قدرت.", "Some gold and a booster."),
        ("chest_silver", "صندوق نقره‌ای", "Silver chest"),
        ("chest_silver_desc", "سکهٔ بیشتر و قدرت‌های بهتر.", "More gold and better boosters."),
        ("chest_golden", "صندوق طلایی", "Golden chest"),
        ("chest_golden_desc", "کلی سکه و قدرت‌های کمیاب.", "Lots of gold and rare boosters."),
        ("fortune_wheel_won", "برنده شدی!", "You won!"),
        ("emoji_owned", "داری", "Owned"),

        // Fortune wheel
        ("fortune_wheel", "گردونهٔ شانس", "Wheel of fortune"),
        ("fortune_wheel_open", "بچرخان!", "Spin!"),
        ("fortune_wheel_spin", "چرخاندن", "Spin"),
        ("fortune_wheel_time_error", "گردونه هنوز آماده نیست؛ کمی صبر کن.", "The wheel isn't ready yet. Please wait a little."),

        // Emoji (catalogue names)
        ("hey", "سلام!", "Hey!"),
        ("happy", "خوشحالم!", "Yay!"),
        ("laugh", "خخخ!", "Haha!"),
        ("love", "دوستت دارم!", "Love it!"),
        ("wow", "وای!", "Wow!"),
        ("sad", "حیف شد…", "Oh no…"),
        ("angry", "اه!", "Argh!"),
        ("idle", "زود باش!", "Hurry up!"),

        // Friends and invitations
        ("add_friend", "افزودن دوست", "Add friend"),
        ("friend_tag_hint", "کد دوستت را بنویس", "Enter your friend's tag"),
        ("request_sent", "درخواست دوستی فرستاده شد.", "Friend request sent."),
        ("own_tag", "این کد خودت است؛ کد دوستت را بنویس.", "That is your own tag; type your friend's."),
        ("friend_requests", "درخواست‌ها", "Requests"),
        ("accept", "قبول", "Accept"),
        ("reject", "رد", "Decline"),
        ("remove_friend", "حذف دوست", "Remove friend"),
        ("friend_online", "آنلاین", "Online"),
        ("friend_offline", "آفلاین", "Offline"),
        ("friend_in_game", "در حال بازی", "In a match"),
        ("invite", "دعوت به بازی", "Invite"),
        ("invite_match", "{0} تو را به بازی دعوت کرده است!", "{0} invites you to a match!"),
        ("invite_not_accepted", "دعوتت پذیرفته نشد.", "Your invitation was not accepted."),
        ("invite_called_off", "{0} دعوت را پس گرفت.", "{0} called off the invitation."),
        ("your_tag", "کد تو: {0}", "Your tag: {0}"),
        ("profile_wins", "برد", "Wins"),
        ("profile_loses", "باخت", "Losses"),
        ("your_tag_caption", "کد دوستی تو", "Your friend tag"),
        ("copy", "کپی", "Copy"),
        ("tag_copied", "کد تو کپی شد؛ برای دوستت بفرستش.", "Your tag is copied; send it to a friend."),
        ("add", "افزودن", "Add"),
        ("my_friends", "دوستان من", "My friends"),
        ("friends_empty", "هنوز دوستی نداری. کد دوستت را بنویس و درخواست بفرست!", "No friends yet. Enter a friend's tag and send a request!"),
        ("profile", "مشخصات", "Profile"),

        // Arena and leaderboard (arena names are catalogue keys)
        ("arena_garden", "باغچه", "Garden"),
        ("arena_farm", "مزرعه", "Farm"),
        ("arena_forest", "جنگل", "Forest"),
        ("arena_desert", "کویر", "Desert"),
        ("arena_snow", "برفستان", "Snowland"),
        ("arena_volcano", "آتشفشان", "Volcano"),
        ("arena_locked", "برای باز شدن {0} جام لازم است", "Needs {0} trophies to unlock"),
        ("rank", "رتبه", "Rank"),
        ("arena_ladder", "میدان‌ها", "Arenas"),
        ("arena_current", "تو این‌جایی", "You are here"),
        ("your_rank", "رتبهٔ تو", "Your rank"),

        // Matchmaking
        ("searching_opponent", "در جست‌وجوی حریف…", "Looking for an opponent…"),
        ("waiting_time", "زمان انتظار", "Waiting time"),
        ("opponent_found", "حریف پیدا شد!", "Opponent found!"),
        ("versus", "در برابر", "vs"),
        ("hint_1", "هر مهره‌ای از رنگ خودت که نابود کنی، قدرتت را پر می‌کند.", "Every piece of your own colour you destroy charges your booster."),
        ("hint_2", "با جور کردن چهار یا پنج مهره، مهرهٔ ویژه بساز و یک حرکت اضافه بگیر.", "Match four or five to make a special piece and earn an extra move."),
        ("hint_3", "هر نوبت دو حرکت داری؛ هر دو را با دقت بزن.", "You have two moves each turn; make both count."),
        ("hint_4", "هر نوبت ۲۲ ثانیه وقت داری.", "Each turn lasts 22 seconds."),
        ("hint_5", "با بردن جام، به میدان‌های تازه می‌رسی.", "Win trophies to reach new arenas."),

        // Match HUD
        ("PLAYER", "نوبت توست", "Your turn"),
        ("OPPONENT", "نوبت حریف", "Opponent's turn"),
        ("sandbox_hint", "مهره‌ای را بکش تا جابه‌جا شود · Space: حرکت حریف · T: پایان وقت", "Drag a piece to swap · Space: the opponent plays · T: time out"),
        ("OTHER", "صبر کن…", "Please wait…"),
        ("booster_count", "{0}/{1}", "{0}/{1}"),
        ("booster_ready", "آماده!", "Ready!"),
        ("booster_deactive", "الان نه", "Not now"),
        ("select_piece", "یک مهره را انتخاب کن", "Choose a piece"),
        ("drag_piece", "یک مهره را بکش و جابه‌جا کن", "Drag a piece to swap it"),
        ("time_up", "وقت تمام شد!", "Time's up!"),
        ("extra_move", "حرکت اضافه!", "Extra move!"),
        ("last_turn", "آخرین نوبت!", "Last turn!"),
        ("extra_turn", "مساوی! یک نوبت اضافه", "A tie! One more turn"),
        ("match_gone", "این بازی دیگر در جریان نیست؛ به منو برمی‌گردیم.", "This match is no longer running; back to the menu."),
        ("match_gone_ended", "این بازی وقتی نبودی تمام شد؛ به منو برمی‌گردیم.", "This match ended while you were away; back to the menu."),
        ("match_over_won", "بازی قبلی‌ات وقتی نبودی تمام شد و تو بردی!", "Your last match ended while you were away, and you won!"),
        ("match_over_lost", "بازی قبلی‌ات وقتی نبودی تمام شد و حریف برد.", "Your last match ended while you were away; your opponent won."),
        ("match_over", "بازی قبلی‌ات وقتی نبودی تمام شد.", "Your last match ended while you were away."),
        ("match_over_unknown", "بازی قبلی‌ات دیگر در جریان نیست.", "Your last match is no longer running."),
        ("opponent_away_seconds", "ارتباط حریف قطع شد؛ {0} ثانیه منتظر برگشتنش می‌مانیم", "Your opponent lost connection; waiting {0} s for them to come back"),
        ("opponent-disconnected", "ارتباط حریف قطع شد؛ منتظر برگشتنش هستیم…", "Your opponent lost connection; waiting for them to come back…"),
        ("hammer_assist", "چکش", "Hammer"),
        ("shuffle_assist", "بر زدن", "Shuffle"),

        // End of match
        ("player_win", "بردی!", "You win!"),
        ("opponent_win", "باختی!", "You lose!"),
        ("winTrophy", "+{0}", "+{0}"),
        ("loseTrophy", "-{0}", "-{0}"),
        ("back_to_menu", "بازگشت", "Back"),
        ("watch_match", "تماشای بازی", "Watch the match"),
        ("watch_title", "تماشای بازی", "Watching the match"),
        ("watch_pause", "توقف", "Pause"),
        ("watch_continue", "ادامه", "Continue"),
        ("watch_close", "بستن", "Close"),
        ("watch_unavailable", "پخش دوبارهٔ این بازی ممکن نیست.", "This match cannot be played back."),

        // Tutorial
        ("tut_menu_0", "سلام! بیا با یک بازی تمرینی شروع کنیم.", "Hi! Let's start with a practice match."),
        ("tut_menu_1", "آفرین! حالا یک نام برای خودت انتخاب کن.", "Well done! Now choose a name for yourself."),
        ("tut_swap", "یک مهره را بکش و با کناری‌اش جابه‌جا کن تا سه مهرهٔ هم‌رنگ کنار هم قرار بگیرند.", "Drag a piece onto its neighbour to line up three of the same colour."),
        ("tut_score", "هر مهره‌ای که در نوبت تو نابود شود، یک امتیاز برای توست.", "Every piece destroyed in your turn scores you a point."),
        ("tut_two_moves", "در هر نوبت دو حرکت داری.", "You have two moves in each turn."),
        ("tut_opponent_turn", "حالا نوبت حریف است. ببین چه می‌کند!", "Now it's your opponent's turn. Watch what they do!"),
        ("tut_special", "چهار مهره را جور کن تا مهرهٔ ویژه بسازی و یک حرکت اضافه بگیری.", "Match four pieces to make a special piece and earn an extra move."),
        ("tut_booster_charge", "مهره‌های رنگ خودت قدرتت را پر می‌کنند.", "Pieces of your own colour charge your booster."),
        ("tut_booster_fire", "قدرتت پر شد! رویش بزن تا آن را به کار ببری.", "Your booster is full! Tap it to use it."),
        ("tut_end", "عالی بود! حالا آماده‌ای که با بازیکنان دیگر بازی کنی.", "Great! You're ready to play against other players."),
        ("tut_next", "ادامه", "Next"),
        ("tut_swap_own", "قلب‌های قرمز مال تو هستند! یک مهره را بکش و با کناری‌اش جابه‌جا کن تا سه مهرهٔ هم‌رنگ کنار هم بیایند.", "The red hearts are yours! Drag a piece onto its neighbour to line up three of a colour."),
        ("tut_tap_booster", "رویش بزن!", "Tap it!"),
        ("tut_opponent", "حریف تمرینی", "Practice rival"),
        ("tut_start", "شروع بازی تمرینی", "Start practice"),
        ("tut_choose_name", "انتخاب نام", "Choose a name"),
        ("your_piece", "مهرهٔ تو", "Your piece"),
        ("opponent_piece", "مهرهٔ حریف", "Opponent's piece"),
        ("your_colour_hint", "قلب‌های قرمز مال تو هستند: هر قلبی که در نوبتت بترکانی، قدرتت را پر می‌کند.", "The red hearts are yours: every heart you pop in your turn charges your booster."),
    ];

    /// <summary>
    /// Loads both tables into the runtime's localisation. Each goes under its stored-preference name ("Persian",
    /// "English") and its short code ("fa", "en"), so the runtime's default language finds the Persian texts too.
    /// </summary>
    public static void Load()
    {
        // The Persian dictionary is built once and kept in a local because it is registered twice
        // below, under the full name and the short code. Building it inside each call would walk
        // all the rows again for the same content. Both languages are built before either is
        // registered, so an exception while a table is being filled leaves the runtime's
        // localisation untouched by this call.
        var persian = Table(Persian);
        // The English dictionary comes from the same rows as the Persian one, so the two have
        // identical key sets and differ in their values alone. For the key "gold", this one holds
        // "Gold" and the other holds "سکه". That is why a key from Entries needs no fallback from
        // one language to the other: a row cannot be written without giving a value for both
        // columns.
        var english = Table(English);
        // The name given here has to be the very string that Load(string) later assigns to
        // Localization.Language, which is why both places use the constant and not a literal. If
        // they drifted apart, the selected language would name a table that was not registered
        // here, and labels would have no Persian texts to draw from under that name.
        Localization.Load(Persian, persian);
        // Passes the same dictionary instance as the call above, so the two names cannot disagree
        // on a text. Load(string) does not select this short name: given "fa" it assigns the full
        // name "Persian" instead. The registration therefore serves lookups made while the
        // runtime's language is "fa", such as those that happen before Load(string) has set
        // anything.
        Localization.Load("fa", persian);
        // English is registered whatever language the player uses, since this method takes no
        // preference and knows of none. Both languages are thus handed to the runtime on every
        // call, and choosing between them is left to Localization.Language. Making this call
        // depend on the current language would leave the other one without its texts when the
        // player switches in the settings.
        Localization.Load(English, english);
        // With this the four registrations are complete: two names for each of the two
        // dictionaries. The method ends without touching Localization.Language, so a caller that
        // uses this overload alone keeps whatever language was set before. A third language would
        // need a new column in Entries, a way for Table to choose it, its own pair of
        // registrations here and a branch in Load(string).
        Localization.Load("en", english);
    }

    /// <summary>Loads the tables and switches to a stored language name; anything unknown means Persian.</summary>
    public static void Load(string language)
    {
        // With no argument this picks the other overload, so it is not a recursive call. It comes
        // first so that both tables are registered by the time the language is set on the next
        // line; in the reverse order the runtime would for a moment be switched to a name that had
        // not been loaded yet. Each call to this method repeats the whole load, building two new
        // dictionaries and registering them four times, even when only the language differs from
        // last time.
        Load();
        // Both comparisons are made before the conditional, so either spelling leads to English.
        // "English" and "en" give "English"; "Persian", "fa", "EN" and null all give "Persian". A
        // null preference is fine here because comparing strings with == does not throw on null.
        // The value assigned is one of the two constants and not the argument itself, so a short
        // code or an unknown name read from storage does not reach the runtime as its language.
        Localization.Language = language == English || language == "en" ? English : Persian;
    }

    /// <summary>The table of one language, built from <see cref="Entries"/>.</summary>
    public static Dictionary<string, string> Table(string language)
    {
        // The column is decided once, before the loop, and holds for every row, so a table does
        // not mix languages. The test is for English and not for Persian, which makes Persian the
        // result for any other argument, null included. Load() passes only the two constants:
        // Table(Persian) gives true here and Table(English) gives false. New callers should pass
        // the constants too, because short codes are not translated to full names at this point.
        bool persian = language != English;
        // Giving the number of rows as the capacity lets the dictionary take them all without
        // growing on the way. The ordinal comparer matches keys character by character, with case
        // significant and the device's culture playing no part, so a key behaves the same on a
        // Persian and an English system. Keys must therefore be written exactly as in Entries:
        // "PLAYER" and "noResponse" are found in that spelling only, and "opponent-disconnected"
        // needs its hyphen.
        var table = new Dictionary<string, string>(Entries.Length, StringComparer.Ordinal);
        // Assigning through the indexer means a key listed twice keeps the text of its later row,
        // where Add would throw and stop the load. Texts are stored unformatted: "chest_count"
        // goes in as "{0} of {1}" and becomes "1 of 3" only when formatted with 1 and 3. Both
        // columns of a row should use the same placeholders, since the same arguments serve either
        // language. Numbers written out in a text, such as the 22 seconds in "hint_4", are plain
        // wording and must be edited by hand if the rule changes.
        foreach (var (key, fa, en) in Entries) table[key] = persian ? fa : en;
        // The result is a new dictionary on every call and nothing here keeps a reference to it,
        // so a caller may add or replace entries without altering Entries or a table returned
        // earlier. Its count equals Entries.Length as long as the keys are distinct; a smaller
        // count means some key appears in more than one row, which makes the comparison a quick
        // check after adding texts.
        return table;
    }
}
