using System.Globalization;
using Emberwake.Engine;
using Emberwake.Engine.Storage;
using Emberwake.Framework.DataBank;

namespace Emberwake.Game.Flow;

/// <summary>
/// Binds data-bank values to entries of the engine's persistent store: registering a value reads its entry
/// back into it, and from then on every change is written to the store. Also offers typed access to the
/// store (bools as 1 or 0, longs as invariant decimal text).
/// </summary>
public static class SaveData
{
    /// <summary>How one value type is read from and written to the store.</summary>
    public sealed class GetSetDataBank(Func<string, object, object> get, Action<string, object> set)
    {
        public Func<string, object, object> Get { get; } = get;

        public Action<string, object> Set { get; } = set;
    }

    public static readonly List<DataAccessor> RegisteredDataAccessors = [];
    public static readonly List<ScriptableData> RegisteredScriptableData = [];

    private static readonly Dictionary<Type, GetSetDataBank> getSetDelegateDictionary = new()
    {
        [typeof(int)] = new GetSetDataBank((k, d) => GetInt(k, (int)d), (k, v) => SetInt(k, (int)v)),
        [typeof(float)] = new GetSetDataBank((k, d) => GetFloat(k, (float)d), (k, v) => SetFloat(k, (float)v)),
        [typeof(bool)] = new GetSetDataBank((k, d) => GetBool(k, (bool)d), (k, v) => SetBool(k, (bool)v)),
    };

    private static PersistentStore? Store
    {
        get
        {
            var store = EngineHost.Current?.Store;
            if (store is null)
            {
                Log.Error("SaveData has no store: no engine is running");
            }

            return store;
        }
    }

    /// <summary>Binds <paramref name="data"/> under its asset name; a second call before <see cref="OnGameLoad"/> does nothing.</summary>
    public static void RegisterSavedDataBank<T>(ScriptableData<T> data, T defaultValue)
    {
        if (RegisteredScriptableData.Contains(data))
        {
            return;
        }

        if (Bind(data, data.Name, defaultValue))
        {
            RegisteredScriptableData.Add(data);
        }
    }

    /// <summary>Binds <paramref name="data"/> under <paramref name="name"/>, without a duplicate guard.</summary>
    public static void RegisterSavedDataBank<T>(ScriptableData<T> data, string name, T defaultValue) => Bind(data, name, defaultValue);

    /// <summary>Binds an accessor under its data key; a second call before <see cref="OnGameLoad"/> does nothing.</summary>
    public static void RegisterSavedDataAccessor<T>(DataAccessor<T> data, T defaultValue)
    {
        if (RegisteredDataAccessors.Contains(data))
        {
            return;
        }

        if (!TryGetRow<T>(out var row))
        {
            return;
        }

        var key = data.dataKey;
        data.OnValueChange += value => row.Set(key, value!);
        data.Value = (T)row.Get(key, defaultValue!);
        RegisteredDataAccessors.Add(data);
    }

    /// <summary>Gives the enumeration <typeparamref name="T"/> the int row, then binds <paramref name="data"/> under its asset name.</summary>
    public static void RegisterSavedDataBankEnum<T>(ScriptableData<T> data, T defaultValue) where T : struct, Enum
    {
        getSetDelegateDictionary.TryAdd(
            typeof(T),
            new GetSetDataBank(
                (k, d) => Enum.ToObject(typeof(T), GetInt(k, Convert.ToInt32(d, CultureInfo.InvariantCulture))),
                (k, v) => SetInt(k, Convert.ToInt32(v, CultureInfo.InvariantCulture))));
        Bind(data, data.Name, defaultValue);
    }

    /// <summary>Once per run, after the first scene is up: forgets the duplicate guards (bindings stay in force).</summary>
    public static void OnGameLoad()
    {
        RegisteredDataAccessors.Clear();
        RegisteredScriptableData.Clear();
    }

    public static void SetInt(string key, int value) => Store?.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store?.SetFloat(key, value);

    public static void SetBool(string key, bool value) => Store?.SetInt(key, value ? 1 : 0);

    public static void SetString(string key, string value) => Store?.SetString(key, value);

    public static void SetLong(string key, long value) => Store?.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static int GetInt(string key, int defaultValue) => Store?.GetInt(key, defaultValue) ?? defaultValue;

    public static float GetFloat(string key, float defaultValue) => Store?.GetFloat(key, defaultValue) ?? defaultValue;

    /// <summary>True only when the stored number is 1.</summary>
    public static bool GetBool(string key, bool defaultValue)
    {
        var store = Store;
        return store is not null && store.HasKey(key) ? store.GetInt(key) == 1 : defaultValue;
    }

    public static string GetString(string key, string defaultValue) => Store?.GetString(key, defaultValue) ?? defaultValue;

    /// <summary>The stored decimal text as a long; text that is not a number gives the default, with a warning.</summary>
    public static long GetLong(string key, long defaultValue)
    {
        var text = GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        Log.Warning("Saved entry {0} is not a whole number: {1}", key, text);
        return defaultValue;
    }

    /// <summary>Asks the store to write itself to disk now.</summary>
    public static void Save() => Store?.Save();

    private static bool Bind<T>(ScriptableData<T> data, string key, T defaultValue)
    {
        if (!TryGetRow<T>(out var row))
        {
            return false;
        }

        data.OnRawValueChange += value =>
        {
            if (value is not null)
            {
                row.Set(key, value);
            }
        };
        data.Value = (T)row.Get(key, defaultValue!);
        return true;
    }

    private static bool TryGetRow<T>(out GetSetDataBank row)
    {
        if (getSetDelegateDictionary.TryGetValue(typeof(T), out row!))
        {
            return true;
        }

        Log.Error("SaveData cannot store values of type {0}", typeof(T).Name);
        return false;
    }
}
