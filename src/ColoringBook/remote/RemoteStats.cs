using System.Text.Json;

namespace Brix.Remote
{
    /// <summary>
    /// The advertising settings of one application as the settings server publishes them: per platform the ad
    /// network's application and ad-unit identifiers, and the switches of each ad format. Every field is the member
    /// of the server's JSON text with the same name.
    /// </summary>
    [Serializable]
    public sealed class RemoteStats
    {
        /// <summary>
        /// The field names double as JSON member names: ToJson takes them by reflection and Members
        /// repeats them as keys, so a rename has to be made in both places and changes the
        /// published format.
        /// </summary>
        public string? packageName;
        public string? customStats;
        public bool enableLog;
        public bool useTestID;
        /// <summary>
        /// The initial value is what a text without this member yields: "{}" leaves this flag true
        /// and useRewardInterAd false.
        /// </summary>
        public bool requestOnLoadFailed = true;
        public string? appID_android;
        public string? appID_iOS;
        public bool useBannerAd = true;
        public string? bannerID_android;
        public string? bannerID_iOS;
        public int bannerSize;
        public bool autoShowBanner = true;
        public bool showBannerOnBottom = true;
        public bool useInterstitialAd = true;
        public string? inter_ID_android;
        public string? inter_ID_iOS;
        public bool useRewardVideoAd = true;
        public string? reward_ID_android;
        /// <summary>
        /// The lower-case "ios" here and in rewardInter_ID_ios is part of the member name. Lookup
        /// is case-sensitive, so a text with "reward_ID_iOS" would leave this field null.
        /// </summary>
        public string? reward_ID_ios;
        public bool useRewardInterAd;
        public string? rewardInter_ID_android;
        public string? rewardInter_ID_ios;
        public bool isBlockRequest;

        /// <summary>
        /// ToJson looks at fields only, so these read-only properties add no second member to its
        /// output.
        /// </summary>
        public string? PackageName => packageName;
        public string? CustomStats => customStats;
        public bool EnableLog => enableLog;
        public bool UseTestID => useTestID;
        public bool RequestOnLoadFailed => requestOnLoadFailed;
        public string? AppID_android => appID_android;
        public string? AppID_iOS => appID_iOS;
        public bool UseBannerAd => useBannerAd;
        public string? BannerID_android => bannerID_android;
        public string? BannerID_iOS => bannerID_iOS;
        public int BannerSize => bannerSize;
        public bool AutoShowBanner => autoShowBanner;
        public bool ShowBannerOnBottom => showBannerOnBottom;
        public bool UseInterstitialAd => useInterstitialAd;
        public string? Inter_ID_android => inter_ID_android;
        public string? Inter_ID_iOS => inter_ID_iOS;
        public bool UseRewardVideoAd => useRewardVideoAd;
        public string? Reward_ID_android => reward_ID_android;
        public string? Reward_ID_ios => reward_ID_ios;
        public bool UseRewardInterAd => useRewardInterAd;
        public string? RewardInter_ID_android => rewardInter_ID_android;
        public string? RewardInter_ID_ios => rewardInter_ID_ios;
        public bool IsBlockRequest => isBlockRequest;

        /// <summary>
        /// Selects both the check Parse makes before storing a value and the wording of its error.
        /// </summary>
        private enum Kind { Text, Flag, Number }

        // Every member the record reads, with its kind and how a read value is stored.
        private static readonly Dictionary<string, (Kind Kind, Action<RemoteStats, JsonElement> Set)> Members = new(StringComparer.Ordinal)
        {
            ["packageName"] = Text((s, v) => s.packageName = v),
            ["customStats"] = Text((s, v) => s.customStats = v),
            ["enableLog"] = Flag((s, v) => s.enableLog = v),
            ["useTestID"] = Flag((s, v) => s.useTestID = v),
            ["requestOnLoadFailed"] = Flag((s, v) => s.requestOnLoadFailed = v),
            ["appID_android"] = Text((s, v) => s.appID_android = v),
            ["appID_iOS"] = Text((s, v) => s.appID_iOS = v),
            ["useBannerAd"] = Flag((s, v) => s.useBannerAd = v),
            ["bannerID_android"] = Text((s, v) => s.bannerID_android = v),
            ["bannerID_iOS"] = Text((s, v) => s.bannerID_iOS = v),
            ["bannerSize"] = (Kind.Number, (s, e) => s.bannerSize = e.GetInt32()),
            ["autoShowBanner"] = Flag((s, v) => s.autoShowBanner = v),
            ["showBannerOnBottom"] = Flag((s, v) => s.showBannerOnBottom = v),
            ["useInterstitialAd"] = Flag((s, v) => s.useInterstitialAd = v),
            ["inter_ID_android"] = Text((s, v) => s.inter_ID_android = v),
            ["inter_ID_iOS"] = Text((s, v) => s.inter_ID_iOS = v),
            ["useRewardVideoAd"] = Flag((s, v) => s.useRewardVideoAd = v),
            ["reward_ID_android"] = Text((s, v) => s.reward_ID_android = v),
            ["reward_ID_ios"] = Text((s, v) => s.reward_ID_ios = v),
            ["useRewardInterAd"] = Flag((s, v) => s.useRewardInterAd = v),
            ["rewardInter_ID_android"] = Text((s, v) => s.rewardInter_ID_android = v),
            ["rewardInter_ID_ios"] = Text((s, v) => s.rewardInter_ID_ios = v),
            ["isBlockRequest"] = Flag((s, v) => s.isBlockRequest = v),
        };

        /// <summary>
        /// Null counts as a text value and is stored as null, which overwrites the field, whereas
        /// an absent member leaves it alone.
        /// </summary>
        private static (Kind, Action<RemoteStats, JsonElement>) Text(Action<RemoteStats, string?> set) =>
            (Kind.Text, (s, e) => set(s, e.ValueKind == JsonValueKind.Null ? null : e.GetString()));

        /// <summary>
        /// GetBoolean throws on anything but true or false, so this setter relies on Parse having
        /// checked the kind first.
        /// </summary>
        private static (Kind, Action<RemoteStats, JsonElement>) Flag(Action<RemoteStats, bool> set) =>
            (Kind.Flag, (s, e) => set(s, e.GetBoolean()));

        /// <summary>
        /// Reads the server's text: a JSON object whose members are the field names. A member that is absent keeps its
        /// default and a member the record does not know is ignored; a text that is not a JSON object, or a known member
        /// of the wrong type (a string <c>"true"</c> for a flag, <c>1.5</c> for the banner size, null for anything but a
        /// string), makes the whole text unusable.
        /// </summary>
        /// <returns>The record, or none with <paramref name="error"/> saying what is wrong.</returns>
        public static RemoteStats? Parse(string? text, out string error)
        {
            var document = AnswerText.Parse(text, out error);
            if (document == null) return null;
            using (document)
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    error = $"the text is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                    return null;
                }
                var stats = new RemoteStats();
                foreach (var member in root.EnumerateObject())
                {
                    if (!Members.TryGetValue(member.Name, out var field)) continue;
                    var value = member.Value;
                    bool fits = field.Kind switch
                    {
                        Kind.Text => value.ValueKind is JsonValueKind.String or JsonValueKind.Null,
                        Kind.Flag => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
                        _ => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
                    };
                    if (!fits)
                    {
                        error = $"member '{member.Name}' should be {Describe(field.Kind)}, not {Shown(value)}";
                        return null;
                    }
                    field.Set(stats, value);
                }
                return stats;
            }
        }

        /// <summary>The record as the server publishes it: one JSON member per field, indented.</summary>
        public string ToJson()
        {
            using var buffer = new MemoryStream();
            // The writer has its own block because disposing it flushes the pending text; the
            // buffer is complete only after that.
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                // The flags leave out the private static Members table. Parse finds members by
                // name, so the order in which reflection lists the fields does not matter for
                // reading the text back.
                foreach (var field in typeof(RemoteStats).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                {
                    // The case is chosen by the runtime value, so a null string falls to the
                    // default and is written as null, which Parse accepts for text. A field of
                    // another type would land there too and needs its own case.
                    switch (field.GetValue(this))
                    {
                        case bool flag: writer.WriteBoolean(field.Name, flag); break;
                        case int number: writer.WriteNumber(field.Name, number); break;
                        case string text: writer.WriteString(field.Name, text); break;
                        default: writer.WriteNull(field.Name); break;
                    }
                }
                writer.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }

        private static string Describe(Kind kind) => kind switch
        {
            Kind.Text => "a string",
            Kind.Flag => "true or false",
            _ => "a whole number",
        };

        private static string Shown(JsonElement value)
        {
            var raw = value.GetRawText();
            return AnswerText.ForLog(raw.Length <= 40 ? raw : raw[..40] + "...");
        }
    }
}
