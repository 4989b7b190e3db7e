/*
 * Pins the shape of the plain records and shared enumerations: default values, field counts, enum
 * numbers and the way localized texts are joined. Most checks build a fresh object or list an
 * enum's values, so a changed default or number shows up here. No state is shared between the
 * tests.
 */
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tests.Core.Records;

public sealed class RecordShapeTests
{
    [Theory]
    [InlineData(AvatarSkinType.Pioneer, 4)]
    [InlineData(AvatarSkinType.Pioneer_NoTie, 2)]
    [InlineData(AvatarSkinType.Undefined, -1)]
    public void A_skin_row_stores_its_skin_by_number(AvatarSkinType skin, short number)
    {
        // The skin is checked in both directions: setting skinType must write the number, and
        // setting the number must read back as the same skin.
        var row = new RecordAvatar { skinType = skin };

        Assert.Equal(number, row.skin);
        Assert.Equal(skin, new RecordAvatar { skin = number }.skinType);
    }

    [Fact]
    public void A_location_is_always_available_unless_told_otherwise()
    {
        var location = new RecordLocation();

        Assert.True(location.always_available);
        Assert.Null(location.id);
        Assert.Null(location.first_message_key);
    }

    [Fact]
    public void A_new_account_record_has_every_field_absent_or_zero()
    {
        var account = new RecordAccount();

        Assert.Equal(30, typeof(RecordAccount).GetFields().Length);
        Assert.Equal(Language.Unknown, account.language);
        Assert.False(account.musicOn);
        Assert.Equal(0f, account.stamina);
        // Value types are left out because they cannot be null; the checks above sample a few of
        // those for zero.
        Assert.All(typeof(RecordAccount).GetFields().Where(f => !f.FieldType.IsValueType), f => Assert.Null(f.GetValue(account)));
    }

    [Fact]
    public void The_tool_enumeration_has_none_unknown_and_eighty_tools_without_gaps()
    {
        var numbers = Enum.GetValues<ToolType>().Select(t => (int)t).ToList();

        Assert.Equal(82, numbers.Count);
        // The ranges are given as start and length: 10 to 28 is 19 tools and 101 to 161 is 61,
        // which makes 80. With 0 and 999 that gives the 82 values counted above.
        Assert.Equal([0, .. Enumerable.Range(10, 19), .. Enumerable.Range(101, 61), 999], numbers.Order());
        Assert.Equal(131, (int)ToolType.E);
        Assert.Equal(103, (int)ToolType.Bottle_Milk);
    }

    [Fact]
    public void The_shared_enumerations_have_their_numbers()
    {
        // GetNames lists names by their numeric value, so this pins the order of the members as
        // well as their spelling.
        Assert.Equal("Unknown Russian English", string.Join(' ', Enum.GetNames<Language>()));
        Assert.Equal("Unknown Real Ingame Special", string.Join(' ', Enum.GetNames<Currency>()));
        Assert.Equal(7, (int)TutorType.PathToHide);
        Assert.Equal(8, (int)TutorType.Phone);
        // Enum.GetValues sorts by unsigned value and would put -1 last, hence the explicit Order.
        Assert.Equal([-1, 0, 1, 2, 3, 4], Enum.GetValues<AvatarSkinType>().Select(v => (int)v).Order());
    }

    [Fact]
    public void A_localized_text_shows_both_languages_and_joins_without_a_key()
    {
        var ok = new StringLocalized { key = "txt_ok", en = "OK", ru = "Да" };
        var more = new StringLocalized { key = "txt_more", en = "!", ru = null };

        Assert.Equal("[OK, Да]", ok.ToString());
        Assert.Equal(new[] { "OK", "Да" }, ok.getStringSet().AsEnumerable());

        // A plain string is added to both languages, while a second row is added language by
        // language.
        var suffixed = StringLocalized.Summ(ok, "?");
        var joined = StringLocalized.Summ(ok, more);

        Assert.Equal("[OK?, Да?]", suffixed.ToString());
        Assert.Null(suffixed.key);
        // The second row has no Russian text, so "Да" stays as it was while the English gains its
        // "!".
        Assert.Equal("[OK!, Да]", joined.ToString());
        Assert.Null(joined.key);
        // Texts that are null in the first row count as empty, so only the suffix remains in both
        // languages.
        Assert.Equal("[?, ?]", StringLocalized.Summ(new StringLocalized(), "?").ToString());
    }
}
