/*
 * Checks the string rows built into the game, which RecordLocalization.strsHardcoded gives in a
 * fixed order. The key list here fixes the order of the interface rows at the front, and the other
 * tests check the total count, the last key, the uniqueness of keys and a sample of exact texts.
 * The counts depend on whether the story resource is embedded in the game's assembly, so both
 * builds are covered. The tests read shared rows and change nothing.
 */
using Yardling.Game.Core.Localization;

namespace Yardling.Game.Tests.Core.Localization;

public sealed class BuiltInStringsTests
{
    /// <summary>
    /// The order matters, not just the set: these keys are compared one by one with the first rows
    /// of the table. A row added among them must be added here at the same place, and the count of
    /// 98 below raised.
    /// </summary>
    private const string InterfaceKeys = """
        txt_ok txt_yes txt_no txt_for txt_giveup txt_reset txt_quit txt_game_over txt_restart txt_back txt_rub
        txt_kop txt_rub_short txt_kop_short txt_km txt_meters txt_km_short txt_meters_short txt_d txt_h txt_hours
        txt_min txt_secs txt_days_1 txt_hours_1 txt_mins_1 txt_days_2 txt_hours_2 txt_mins_2 txt_days_3 txt_hours_3
        txt_mins_3 txt_days_short txt_hours_short txt_min_short txt_mins_short txt_secs_short txt_month_1 txt_month_2
        txt_month_3 txt_month_4 txt_month_5 txt_month_6 txt_month_7 txt_month_8 txt_month_9 txt_month_10 txt_month_11
        txt_month_12 txt_no_info txt_loading txt_select_answer txt_jump txt_throw txt_quit_game txt_restart_game
        txt_restart_game_warning txt_settings txt_mail_us txt_enter_message txt_enter_email txt_enter_subject
        txt_close txt_send txt_cancel txt_tasks txt_navigation txt_wallet txt_purchase txt_earn txt_no_ads
        txt_money_received txt_ussr txt_message_error txt_subject_error txt_email_error TXT_ERROR
        txt_send_email_error txt_send_email_done txt_buy txt_buy_for txt_purchase_message txt_purchase_success
        txt_purchase_failed txt_not_available txt_switch_off txt_developer_mode txt_no_lost_tools_found
        txt_lost_tools_found txt_purchase_failed_try_again txt_ads_failed_try_again txt-bread-1 txt-bread-2
        txt-bread-3 txt-bread-4 txt-bread-5 txt-bread-6 txt_welcome_message
        """;

    private static IReadOnlyList<Yardling.Game.Core.Records.StringLocalized> Rows => RecordLocalization.strsHardcoded;

    [Fact]
    public void The_interface_rows_open_the_built_in_rows_in_the_order_of_the_key_list()
    {
        var keys = InterfaceKeys.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(98, keys.Length);
        // Take(98) leaves the rows after the interface keys out of the comparison; the next test
        // covers them through the total and the last key.
        Assert.Equal(keys, Rows.Take(98).Select(row => row.key));
    }

    [Fact]
    public void The_built_in_rows_are_the_interface_rows_then_the_story_rows_of_the_whole_key_list()
    {
        // GetManifestResourceInfo returns null when the assembly holds no resource of that name,
        // so this tells a build with the story texts from one without them, and the same test
        // passes in both.
        var hasStory = typeof(RecordLocalization).Assembly.GetManifestResourceInfo(BuiltInStrings.StoryPath) is not null;

        // Without the story the table has 120 rows, the 98 listed above and 22 more, and ends at
        // txt_navigation_empty. With it there are 1612, which is 1492 more, and another key comes
        // last. Adding a built-in row changes both numbers.
        Assert.Equal(hasStory ? 1612 : 120, Rows.Count);
        Assert.Equal(hasStory ? "txt-name-tool-bread" : "txt_navigation_empty", Rows[^1].key);
    }

    [Fact]
    public void Every_built_in_row_has_its_own_key_a_russian_text_and_a_key_that_is_no_english_text()
    {
        // A row can also be looked up by its English text, as StringLoadingTests shows with a row
        // that has no key. A key equal to some row's English text could then mean two rows, so the
        // loop below rules that out. The comparison is ordinal, so TXT_ERROR and a text in other
        // letter case are different strings.
        var englishTexts = Rows.Select(row => row.en).ToHashSet(StringComparer.Ordinal);

        Assert.Equal(Rows.Count, Rows.Select(row => row.key).Distinct(StringComparer.Ordinal).Count());
        Assert.All(Rows, row =>
        {
            Assert.False(string.IsNullOrEmpty(row.ru), row.key);
            // An English text may be empty but not null, while the Russian one must hold
            // something.
            Assert.NotNull(row.en);
            Assert.DoesNotContain(row.key, englishTexts);
        });
    }

    /// <summary>
    /// Texts are compared in full, with their line breaks, their # marks and the wording as it
    /// stands. A # is where the game puts a name or a number, so losing one from a translation
    /// would fail here. The three forms of a Russian noun after a number, such as день, дня and
    /// дней, have a row each, while English repeats one word in all three.
    /// </summary>
    [Theory]
    [InlineData("txt_ok", "Ok", "Ok")]
    [InlineData("txt_yes", "Yes", "Да")]
    [InlineData("txt_no", "No", "Нет")]
    [InlineData("txt_for", "for", "за")]
    [InlineData("txt_rub", "rub", "руб")]
    [InlineData("txt_kop", "kop", "коп")]
    [InlineData("txt_km_short", "km", "км")]
    [InlineData("txt_meters_short", "m", "м")]
    [InlineData("txt_d", "d", "д")]
    [InlineData("txt_h", "h", "ч")]
    [InlineData("txt_min", "min", "мин.")]
    [InlineData("txt_secs", "sec.", "сек.")]
    [InlineData("txt_days_1", "days", "день")]
    [InlineData("txt_hours_1", "hours", "час")]
    [InlineData("txt_mins_1", "min", "минута")]
    [InlineData("txt_days_2", "days", "дня")]
    [InlineData("txt_hours_2", "hours", "часа")]
    [InlineData("txt_mins_2", "min", "минуты")]
    [InlineData("txt_days_3", "days", "дней")]
    [InlineData("txt_hours_3", "hours", "часов")]
    [InlineData("txt_mins_3", "min", "минут")]
    [InlineData("txt_days_short", "d.", "д.")]
    [InlineData("txt_hours_short", "h.", "ч.")]
    [InlineData("txt_mins_short", "m.", "м.")]
    [InlineData("txt_secs_short", "s.", "с.")]
    [InlineData("txt_no_info", "No information", "Нет информации")]
    [InlineData("txt_restart_game_warning", "Your current game record will be permanently deleted.\n\nAre you sure you want to start over?", "Ваша текущая запись будет удалена без возможности восстановления!\n\nВы уверены, что хотите начать свою жизнь с чистого листа?")]
    [InlineData("txt_cancel", "Cancel", "Отмена")]
    [InlineData("txt_money_received", "Money received", "На ваш счёт поступили деньги")]
    [InlineData("txt_ussr", "USSR", "СССР")]
    [InlineData("TXT_ERROR", "ERROR", "ОШИБКА")]
    [InlineData("txt_send_email_error", "Unable to send e-mail", "Не удалось отправить сообщение")]
    [InlineData("txt_send_email_done", "Your message was send successfully", "Ваше сообщение отправлено")]
    [InlineData("txt_buy", "buy", "купить")]
    [InlineData("txt_buy_for", "buy for", "купить за")]
    [InlineData("txt_purchase_message", "Do you want to purchase #?", "Хотите купить #?")]
    [InlineData("txt_purchase_success", "Purchase # was succeeded", "Покупка # прошла успешно")]
    [InlineData("txt_no_lost_tools_found", "No lost tools found", "Потерянных предметов не найдено")]
    [InlineData("txt_lost_tools_found", "# lost tools found. Restore?", "Найдено # потерянных предметов. Восстановить?")]
    [InlineData("txt_purchase_failed_try_again", "Purchase # was failed!\nDo you want to try again?", "Покупка # не удалась!\nХотите повторить попытку?")]
    [InlineData("txt_ads_failed_try_again", "You haven't watched the ad! Want to try again?", "Вы не посмотрели рекламу!\nХотите повторить попытку?")]
    [InlineData("txt-bread-1", "BUN «HORN»", "РОЖОК")]
    [InlineData("txt_welcome_message", "You are 13 years old, you walked down the street and ... ended up in 1985. There is no internet and your gadgets are useless. But there is a way out of this analog hell and you must find it!", "Тебе 13 лет, ты шёл по улице и... попал в 1985 год. Тут нет интернета и твои гаджеты бесполезны. Но из этого аналогового ада есть выход и ты должен его найти!")]
    public void The_rows_the_game_names_carry_their_texts(string key, string english, string russian)
    {
        // Single also fails when the key is missing or occurs twice, before any text is compared.
        var row = Assert.Single(Rows, r => r.key == key);

        Assert.Equal((english, russian), (row.en, row.ru));
    }
}
