using System.Text.Json.Serialization;

namespace Main.Scripts
{
    /// <summary>
    /// A map that the JSON reader and writer can carry: the live map is mirrored by two parallel lists,
    /// <see cref="keys"/> and <see cref="values"/>, which are what the text holds.
    /// </summary>
    public class SerializableDictionary<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
    {
        private readonly Dictionary<TKey, TValue> dictionary = new();

        public List<TKey> keys = new();
        public List<TValue> values = new();

        public TValue this[TKey key]
        {
            get => dictionary[key];
            set => dictionary[key] = value;
        }

        [JsonIgnore] public Dictionary<TKey, TValue>.KeyCollection Keys => dictionary.Keys;
        [JsonIgnore] public Dictionary<TKey, TValue>.ValueCollection Values => dictionary.Values;
        [JsonIgnore] public int Count => dictionary.Count;

        public void Add(TKey key, TValue value) => dictionary.Add(key, value);
        public bool TryGetValue(TKey key, out TValue value) => dictionary.TryGetValue(key, out value!);
        public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);

        /// <summary>Refills the two lists from the map, in the map's order.</summary>
        public void OnBeforeSerialize()
        {
            keys.Clear();
            values.Clear();
            foreach (var pair in dictionary)
            {
                keys.Add(pair.Key);
                values.Add(pair.Value);
            }
        }

        /// <summary>Rebuilds the map from the two lists; a repeated key keeps its last value.</summary>
        public void OnAfterDeserialize()
        {
            dictionary.Clear();
            keys ??= new List<TKey>();
            values ??= new List<TValue>();
            if (keys.Count != values.Count)
                throw new InvalidOperationException(
                    $"Serialization error: keys count ({keys.Count}) does not match values count ({values.Count}).");
            for (var i = 0; i < keys.Count; i++) dictionary[keys[i]] = values[i];
        }

        void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();
        void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
    }
}
