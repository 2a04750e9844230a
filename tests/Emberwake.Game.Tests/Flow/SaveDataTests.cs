/*
 * Pins down how SaveData ties data assets to the persistent store. Registering an asset loads its
 * stored entry, or the default when there is none, and later changes of the value are written
 * back. The tests prepare the store, author an asset through Data, register it and then compare
 * both sides; others call the typed getters and setters directly. SaveData and the data bank
 * registry are static, so the constructor and Dispose reset both around each test.
 */
using System.Globalization;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Storage;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Flow;

public sealed class SaveDataTests : IDisposable
{
    private readonly TestHost _host;

    public SaveDataTests()
    {
        DataBankRegistry.Reset();
        // Forgets which data was registered before; otherwise a name used by an earlier test could
        // count as bound already and its registration would be skipped.
        SaveData.OnGameLoad();
        _host = new TestHost();
    }

    private enum Difficulty
    {
        Easy = 0,
        Normal = 1,
        Hard = 2,
    }

    private enum Mood
    {
        Calm = 0,
        Angry = 1,
    }

    private PersistentStore Store => _host.Engine.Store;

    public void Dispose()
    {
        _host.Dispose();
        DataBankRegistry.Reset();
        SaveData.OnGameLoad();
    }

    /// <summary>
    /// Creates an enabled asset that starts with the authored value. The value must be set before
    /// Enable, which is when the asset takes it over as its running Value.
    /// </summary>
    private static TData Data<TData, T>(string name, T authored)
        where TData : ScriptableData<T>, new()
    {
        var data = DataAsset.Create<TData>(name);
        data.m_editorValue = authored;
        data.Enable();
        return data;
    }

    /// <summary>
    /// Authored 0 equals the default 0, so registering changes nothing and no key appears. Authored
    /// 4 is changed to 0, and that change is written at once. In both cases the later change to 3
    /// reaches the store.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void First_run_uses_the_default_and_writes_only_when_the_value_changes(int authored, bool writtenAtOnce)
    {
        var level = Data<IntScriptableData, int>("CurrentLevel", authored);

        SaveData.RegisterSavedDataBank(level, 0);

        Assert.Equal(0, level.Value);
        Assert.Equal(writtenAtOnce, Store.HasKey("CurrentLevel"));
        Assert.Equal(writtenAtOnce, Store.IsDirty);

        level.Value = 3;
        Assert.Equal(3, Store.GetInt("CurrentLevel"));
    }

    /// <summary>
    /// The default stands in only for a missing entry. A stored 2 with default true still reads as
    /// false, because a number that exists is compared with one and nothing else.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(0, true, false)]
    [InlineData(-1, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void A_bool_is_true_only_when_the_stored_number_is_one(int? stored, bool defaultValue, bool expected)
    {
        if (stored is { } number)
        {
            Store.SetInt("Sound", number);
        }

        Assert.Equal(expected, SaveData.GetBool("Sound", defaultValue));

        // The asset is authored with the opposite of the expected value, so the last check can
        // pass only if registering really set it.
        var sound = Data<BoolScriptableData, bool>("Sound", !expected);
        SaveData.RegisterSavedDataBank(sound, defaultValue);
        Assert.Equal(expected, sound.Value);
    }

    [Fact]
    public void A_bool_is_written_as_one_or_zero()
    {
        var sound = Data<BoolScriptableData, bool>("Sound", true);
        SaveData.RegisterSavedDataBank(sound, true);

        // The value is already true here, so false comes first; that makes both assignments real
        // changes that cause a write.
        sound.Value = false;
        Assert.Equal(0, Store.GetInt("Sound"));
        sound.Value = true;
        Assert.Equal(1, Store.GetInt("Sound"));
        SaveData.SetBool("Other", true);
        Assert.Equal(1, Store.GetInt("Other"));
    }

    /// <summary>
    /// The extremes of long are included because the value is kept as text and must survive in
    /// full. The fallback 42 differs from each tested value, so a failed parse could not pass
    /// unnoticed.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    [InlineData(1234567890123L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_long_round_trips_as_invariant_decimal_text_whatever_the_culture(long value)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes negative numbers with U+2212 and groups digits with spaces.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            SaveData.SetLong("Score", value);
            Assert.Equal(value.ToString(CultureInfo.InvariantCulture), Store.GetString("Score"));
            Assert.Equal(value, SaveData.GetLong("Score", 42L));
        }
        finally
        {
            // Restored even when an assertion throws, so that code running later on this thread
            // does not inherit the Swedish culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// An entry that exists but does not parse gives the default and a warning that quotes the raw
    /// text. The twenty-digit case is beyond long.MaxValue, about 9.2e18, and shows that overflow
    /// is treated like any other bad text and not clamped.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    public void A_long_stored_as_other_text_reads_as_the_default_with_a_warning(string text)
    {
        Store.SetString("Score", text);

        Assert.Equal(42L, SaveData.GetLong("Score", 42L));
        Assert.True(_host.Logged(LogLevel.Warning, $"Saved entry Score is not a whole number: {text}"));
    }

    /// <summary>
    /// A missing entry is normal on a first run, so unlike bad text it must leave the log empty.
    /// </summary>
    [Fact]
    public void An_absent_long_reads_as_the_default_without_a_warning()
    {
        Assert.Equal(-7L, SaveData.GetLong("Score", -7L));
        Assert.Empty(_host.Log);
    }

    [Fact]
    public void Registering_twice_binds_once_until_the_game_load_forgets_the_guard()
    {
        Store.SetInt("Level", 5);
        var level = Data<IntScriptableData, int>("Level", 0);
        SaveData.RegisterSavedDataBank(level, 0);
        Assert.Equal(5, level.Value);

        // A spy after the first writer: whatever writes after it wins, which shows how many writers there are.
        level.OnRawValueChange += _ => Store.SetInt("Level", -1);

        Store.SetInt("Level", 9);
        SaveData.RegisterSavedDataBank(level, 0);
        Assert.Equal(5, level.Value);
        // Handlers run in the order they were added, so the only writer stores 6 and the spy then
        // overwrites it with -1. A second writer bound by the repeated registration would run
        // after the spy and leave 6.
        level.Value = 6;
        Assert.Equal(-1, Store.GetInt("Level"));
        Assert.Single(SaveData.RegisteredScriptableData);

        SaveData.OnGameLoad();
        Assert.Empty(SaveData.RegisteredScriptableData);
        Store.SetInt("Level", 9);
        SaveData.RegisterSavedDataBank(level, 0);
        Assert.Equal(9, level.Value);
        // Loading 9 changes the value from 6, so the spy writes -1 here too. The store still reads
        // 9 because the newly bound writer comes after the spy; the same order explains the 10
        // below.
        Assert.Equal(9, Store.GetInt("Level"));
        level.Value = 10;
        Assert.Equal(10, Store.GetInt("Level"));
        Assert.Single(SaveData.RegisteredScriptableData);
    }

    /// <summary>
    /// The given key replaces the asset's name, so "Level" is never written. With no guard, the
    /// second registration loads again and picks up the 8, and the list of registered data stays
    /// empty.
    /// </summary>
    [Fact]
    public void The_named_variant_uses_its_own_key_and_has_no_guard()
    {
        Store.SetInt("Slot2", 4);
        var level = Data<IntScriptableData, int>("Level", 0);

        SaveData.RegisterSavedDataBank(level, "Slot2", 0);
        Assert.Equal(4, level.Value);
        level.Value = 6;
        Assert.Equal(6, Store.GetInt("Slot2"));
        Assert.False(Store.HasKey("Level"));

        Store.SetInt("Slot2", 8);
        SaveData.RegisterSavedDataBank(level, "Slot2", 0);
        Assert.Equal(8, level.Value);
        Assert.Empty(SaveData.RegisteredScriptableData);
    }

    [Fact]
    public void The_accessor_variant_binds_the_data_key_once_until_the_game_load()
    {
        Store.SetInt("Coins", 12);
        var coins = new IntDataAccessor("Coins");

        SaveData.RegisterSavedDataAccessor(coins, 0);
        Assert.Equal(12, coins.Value);
        coins.Value = 13;
        Assert.Equal(13, Store.GetInt("Coins"));

        // The 20 is put in the store behind the accessor's back. The repeated registration is
        // ignored and the value stays 13; only after OnGameLoad does registering read the 20.
        Store.SetInt("Coins", 20);
        SaveData.RegisterSavedDataAccessor(coins, 0);
        Assert.Equal(13, coins.Value);

        SaveData.OnGameLoad();
        SaveData.RegisterSavedDataAccessor(coins, 0);
        Assert.Equal(20, coins.Value);
        coins.Value = 21;
        Assert.Equal(21, Store.GetInt("Coins"));
    }

    [Fact]
    public void An_absent_accessor_entry_takes_the_default()
    {
        var gems = new FloatDataAccessor("Gems");
        SaveData.RegisterSavedDataAccessor(gems, 2.5f);
        Assert.Equal(2.5f, gems.Value);
        gems.Value = 3.25f;
        Assert.Equal(3.25f, Store.GetFloat("Gems"));
    }

    [Fact]
    public void The_enum_variant_stores_the_integer_value_through_the_int_row()
    {
        Store.SetInt("Difficulty", 2);
        var difficulty = Data<DifficultyData, Difficulty>("Difficulty", Difficulty.Normal);

        SaveData.RegisterSavedDataBankEnum(difficulty, Difficulty.Normal);
        Assert.Equal(Difficulty.Hard, difficulty.Value);
        difficulty.Value = Difficulty.Easy;
        Assert.Equal(0, Store.GetInt("Difficulty"));

        // Authored Easy differs from the default Normal, so registering changes the value and
        // writes 1 at once, as the int case does.
        var other = Data<DifficultyData, Difficulty>("OtherDifficulty", Difficulty.Easy);
        SaveData.RegisterSavedDataBankEnum(other, Difficulty.Normal);
        Assert.Equal(Difficulty.Normal, other.Value);
        Assert.Equal(1, Store.GetInt("OtherDifficulty"));
        Assert.Empty(_host.Log);
    }

    [Fact]
    public void A_type_without_a_row_is_refused_with_an_error_and_nothing_is_bound()
    {
        Store.SetString("PlayerName", "stored");
        var name = Data<StringScriptableData, string?>("PlayerName", "authored");
        var mood = Data<MoodData, Mood>("Mood", Mood.Angry);

        SaveData.RegisterSavedDataBank(name, "default");
        // Mood is an enum like Difficulty, but it goes through the plain variant, which has no row
        // for enum types and refuses it. Enums need RegisterSavedDataBankEnum.
        SaveData.RegisterSavedDataBank(mood, Mood.Calm);

        Assert.Equal(
            ["SaveData cannot store values of type String", "SaveData cannot store values of type Mood"],
            _host.Messages(LogLevel.Error));
        Assert.Equal("authored", name.Value);
        Assert.Equal(Mood.Angry, mood.Value);
        Assert.Empty(SaveData.RegisteredScriptableData);

        // Changing the values after the refusal shows that no writer was attached: the stored text
        // stays as it was and no Mood key appears.
        name.Value = "changed";
        mood.Value = Mood.Calm;
        Assert.Equal("stored", Store.GetString("PlayerName"));
        Assert.False(Store.HasKey("Mood"));
    }

    /// <summary>
    /// Closes the generic base over the enum, because Data needs a concrete type with a
    /// parameterless constructor.
    /// </summary>
    private sealed class DifficultyData : ScriptableData<Difficulty>
    {
    }

    private sealed class MoodData : ScriptableData<Mood>
    {
    }
}
