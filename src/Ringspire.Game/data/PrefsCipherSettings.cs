namespace Common.GameCore
{
    /// <summary>
    /// The key and IV texts with which preference values are encrypted. They are settings rather
    /// than constants so a build can supply its own (environment variables RINGSPIRE_PREFS_KEY and
    /// RINGSPIRE_PREFS_IV, or assignment before the first store is used); the defaults keep existing
    /// preference files readable.
    /// </summary>
    public static class PrefsCipherSettings
    {
        public const string DefaultKeyText = "Wn8xQ2VhbTRrLmRvcGU5eGJ3aXJ0ZWxz";
        public const string DefaultIvText = "Kp7wQs2LxV9tRb3HnM6cZg==";

        /// <summary>32 ASCII characters; their UTF-8 bytes are the AES-256 key as they stand.</summary>
        public static string KeyText { get; set; } = FromEnvironment("RINGSPIRE_PREFS_KEY", DefaultKeyText);

        /// <summary>Standard Base64 of the 16-byte IV.</summary>
        public static string IvText { get; set; } = FromEnvironment("RINGSPIRE_PREFS_IV", DefaultIvText);

        private static string FromEnvironment(string name, string fallback)
        {
            var value = Environment.GetEnvironmentVariable(name);
            return string.IsNullOrEmpty(value) ? fallback : value;
        }
    }
}
