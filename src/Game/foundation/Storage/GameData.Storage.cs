/*
 * Keeps small typed values in PrefsStore as records that carry a check tag bound to their key. A
 * typed Set turns its value into bytes, refreshes the read cache if the key is already there, and
 * passes the bytes to the private Set, which builds the record and stores its text. A typed getter
 * goes through Read, which answers from the cache or calls Get to check the record and then a
 * decoder, falling back to the caller's default. The record does not hold the value's type, so a
 * key must be read with the type it was written with.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

public static partial class GameData
{
    /// <summary>
    /// Tamper-evident records: Base64 of an MD5 tag over the reversed key bytes and the value, then the
    /// value, with the first and last bytes exchanged. A record that fails any check reads as absent.
    /// One read cache per type keeps hot values decoded once per process.
    /// </summary>
    public static partial class Storage
    {
        /// <summary>
        /// An MD5 hash is 16 bytes long, so the value starts at index 16 of a record.
        /// </summary>
        private const int TagLength = 16;

        // Generated with the build: a compiled one was emitted and compiled on the game's thread at the first read.
        [GeneratedRegex("^(?:[A-Za-z0-9+/]{4})*(?:[A-Za-z0-9+/]{2}==|[A-Za-z0-9+/]{3}=)?$", RegexOptions.CultureInvariant)]
        private static partial Regex Base64Pattern { get; }

        /// <summary>
        /// Entries are added only by cached reads in Read; the setters merely refresh those that
        /// exist.
        /// </summary>
        private static readonly Dictionary<string, bool> _cachedBooleans = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, int> _cachedIntegers = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, DateTime> _cachedDateTimes = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, string> _cachedStrings = new(StringComparer.Ordinal);

        public static bool HasKey(string key) => PrefsStore.HasKey(key);

        public static void DeleteKey(string key)
        {
            // The key does not tell its type, so it leaves all four caches; an entry left behind
            // would keep answering cached reads after the delete.
            _cachedBooleans.Remove(key);
            _cachedIntegers.Remove(key);
            _cachedDateTimes.Remove(key);
            _cachedStrings.Remove(key);
            PrefsStore.DeleteKey(key);
        }

        // ---- records ----

        public static void Set(string key, byte[] byteRepresentation) => Set(key, (ReadOnlySpan<byte>)byteRepresentation);

        // The same record, built on the stack for the short values that change in play (coins at every
        // reset, the tournament score at every report), its text too: the store writes it over the key's last.
        private static void Set(string key, ReadOnlySpan<byte> value)
        {
            const int OnStack = 256;
            // Both stack buffers must fit: the hashed bytes (key and value) and the record (tag
            // and value). A 10-byte key with a 4-byte integer needs 14 and 20 bytes, while a value
            // of 241 bytes makes a record of 257 and takes the array path.
            var hashedLength = Encoding.UTF8.GetByteCount(key) + value.Length;
            if (hashedLength > OnStack || TagLength + value.Length > OnStack)
            {
                // This path must give the same record as the stack path below, since Get reads
                // both in one way.
                var array = value.ToArray();
                var whole = Combine(Tag(key, array), array);
                Swap(whole, 0, whole.Length - 1);
                PrefsStore.SetString(key, Convert.ToBase64String(whole));
                return;
            }
            Span<byte> hashed = stackalloc byte[hashedLength];
            var keyLength = Encoding.UTF8.GetBytes(key, hashed);
            // Same layout as GetHashData, which Get uses for checking; a change to one alone would
            // make stored records read as absent.
            hashed[..keyLength].Reverse();
            value.CopyTo(hashed[keyLength..]);
            Span<byte> record = stackalloc byte[TagLength + value.Length];
            // The hash fills the first 16 bytes of the record, and the value is copied in behind
            // it.
            MD5.HashData(hashed, record);
            value.CopyTo(record[TagLength..]);
            (record[0], record[^1]) = (record[^1], record[0]);
            // Base64 takes 4 characters for each started group of 3 bytes: a 20-byte record gives
            // 22 / 3 = 7 groups, so 28 characters.
            Span<char> text = stackalloc char[(record.Length + 2) / 3 * 4];
            Convert.TryToBase64Chars(record, text, out var written);
            PrefsStore.SetString(key, text[..written]);
        }

        /// <summary>The value bytes of a record that passes its checks, or null.</summary>
        public static byte[]? Get(string key)
        {
            var text = PrefsStore.GetString(key, null);
            // The pattern is tested first because FromBase64String throws on malformed text, while
            // a damaged record has to read as absent.
            if (string.IsNullOrEmpty(text) || !Base64Pattern.IsMatch(text))
                return null;
            var record = Convert.FromBase64String(text);
            // Exactly 16 bytes is allowed: that is the record of an empty value, such as an empty
            // string.
            if (record.Length < TagLength)
                return null;
            // Undoes the writer's exchange, and must come before the value is cut out because the
            // last byte belongs to the value, or to the tag when the value is empty.
            Swap(record, 0, record.Length - 1);
            var value = record[TagLength..];
            // The tag is computed again from this key, so a record copied unchanged under a
            // different key fails here.
            return IsValidHash(record, Tag(key, value)) ? value : null;
        }

        public static byte[] GetHashData(string key, byte[] byteValueRepresentation)
        {
            // For the key "ab" and the single value byte 1 the result is 'b', 'a', 1.
            var keyBytes = Encoding.UTF8.GetBytes(key);
            Array.Reverse(keyBytes);
            return Combine(keyBytes, byteValueRepresentation);
        }

        public static byte[] Combine(byte[] first, byte[] second)
        {
            var result = new byte[first.Length + second.Length];
            first.CopyTo(result, 0);
            second.CopyTo(result, first.Length);
            return result;
        }

        public static void Swap(byte[] array, int i, int j) => (array[i], array[j]) = (array[j], array[i]);

        /// <summary>
        /// Compares only the leading hash.Length bytes, so Get can pass the whole record without
        /// cutting the tag out.
        /// </summary>
        public static bool IsValidHash(byte[] dataArray, byte[] hash) =>
            dataArray.Length >= hash.Length && dataArray.AsSpan(0, hash.Length).SequenceEqual(hash);

        private static byte[] Tag(string key, byte[] value) => MD5.HashData(GetHashData(key, value));

        // ---- typed values ----

        public static void Set(string key, int value)
        {
            Span<byte> bytes = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
            UpdateCached(_cachedIntegers, key, value);
            Set(key, bytes);
        }

        public static int GetInt(string key, int defaultValue, bool useCachedValue) =>
            Read(_cachedIntegers, key, defaultValue, useCachedValue, static (byte[] v, out int r) =>
            {
                // Fewer than 4 bytes fail and give the caller's default; bytes after the fourth
                // are ignored.
                r = v.Length >= 4 ? BinaryPrimitives.ReadInt32LittleEndian(v) : 0;
                return v.Length >= 4;
            });

        public static void Set(string key, bool value)
        {
            UpdateCached(_cachedBooleans, key, value);
            Span<byte> bytes = [value ? (byte)1 : (byte)0];
            Set(key, bytes);
        }

        public static bool GetBoolean(string key, bool defaultValue, bool useCachedValue) =>
            Read(_cachedBooleans, key, defaultValue, useCachedValue, static (byte[] v, out bool r) =>
            {
                // Written as 1 or 0, but any nonzero first byte reads as true; an empty value
                // fails and gives the default.
                r = v.Length >= 1 && v[0] != 0;
                return v.Length >= 1;
            });

        public static void Set(string key, DateTime value)
        {
            Span<byte> bytes = stackalloc byte[8];
            // ToBinary keeps the kind along with the ticks, so a UTC value comes back as UTC.
            BinaryPrimitives.WriteInt64LittleEndian(bytes, value.ToBinary());
            UpdateCached(_cachedDateTimes, key, value);
            Set(key, bytes);
        }

        public static DateTime GetDateTime(string key, DateTime defaultValue, bool useCachedValue) =>
            Read(_cachedDateTimes, key, defaultValue, useCachedValue, static (byte[] v, out DateTime r) =>
            {
                r = default;
                // Fails on fewer than 8 bytes or on a word that is no valid date-time, so the
                // default is returned instead of an exception.
                return v.Length >= 8 && DateTimeForm.TryRead(BinaryPrimitives.ReadInt64LittleEndian(v), out r);
            });

        public static void Set(string key, string value)
        {
            // Refused before the cache or the store is touched, so the key keeps its earlier
            // value.
            if (value is null)
                throw new ArgumentNullException(nameof(value), "Using null is forbidden");
            UpdateCached(_cachedStrings, key, value);
            Set(key, Encoding.UTF8.GetBytes(value));
        }

        public static string GetString(string key, string defaultValue, bool useCachedValue) =>
            Read(_cachedStrings, key, defaultValue, useCachedValue, static (byte[] v, out string r) =>
            {
                // Decoding does not fail, as invalid UTF-8 becomes replacement characters; the
                // default appears only when Get finds no valid record.
                r = Encoding.UTF8.GetString(v);
                return true;
            });

        /// <summary>Empties the read caches; only a test or a fresh store needs it.</summary>
        internal static void ClearCaches()
        {
            _cachedBooleans.Clear();
            _cachedIntegers.Clear();
            _cachedDateTimes.Clear();
            _cachedStrings.Clear();
        }

        /// <summary>
        /// A false result makes Read discard the decoded value and use the default.
        /// </summary>
        private delegate bool Decoder<T>(byte[] value, out T result);

        private static void UpdateCached<T>(Dictionary<string, T> cache, string key, T value)
        {
            // A key not yet cached is left out, and its first cached read takes it from the store.
            if (cache.ContainsKey(key))
                cache[key] = value;
        }

        // A cached read remembers the default of its first read for an absent key.
        private static T Read<T>(Dictionary<string, T> cache, string key, T defaultValue, bool useCachedValue, Decoder<T> decode)
        {
            // With the key absent, a cached GetInt with default 5 stores 5, and a later cached
            // call with default 9 still returns 5 until a Set, DeleteKey or ClearCaches.
            if (useCachedValue && cache.TryGetValue(key, out var cached))
                return cached;
            var bytes = Get(key);
            var result = bytes is not null && decode(bytes, out var decoded) ? decoded : defaultValue;
            // An uncached read leaves the cache as it was, even when the store gave a different
            // value.
            if (useCachedValue)
                cache[key] = result;
            return result;
        }
    }
}
