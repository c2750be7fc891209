using System.Text;
using System.Text.Json;
using Ironweb.Engine.Net;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Ads;

/// <summary>
/// Fetches the remote ad configuration once, when it is created (before the mediation manager's
/// first frame), and rewrites every switch and priority of <see cref="MData"/> from it. A failed
/// or empty download leaves every property absent, which switches testing off, sets every
/// priority to its default and every placement switch on. A document that comes but cannot be
/// read changes nothing. Each outcome is one log line.
/// </summary>
public sealed class ServerIntegrationManager : Component
{
    /// <summary>Where the configuration is fetched from; empty for none.</summary>
    public string URL = string.Empty;

    public MonetizationData MData = new();

    /// <summary>How the configuration spells the second network (network number 0).</summary>
    public string SecondNetworkToken = "SecondNetwork";

    /// <summary>Seconds the whole download may take, so that a silent endpoint cannot hold the start.</summary>
    public float DeadlineSeconds = 3f;

    /// <summary>The largest body accepted, in bytes.</summary>
    public int MaxBytes = 64 * 1024;

    protected override void OnCreate()
    {
        // With no address there is no remote step at all, so the authored switches stand (a release
        // chooses them); a download that fails or comes back empty still writes every default.
        if (string.IsNullOrWhiteSpace(URL))
        {
            Log.Info("ads config: no address configured; the authored switches stand");
            return;
        }
        Apply(Download());
    }

    private string Download()
    {
        var result = TextDownload.Fetch(URL, TimeSpan.FromSeconds(DeadlineSeconds), MaxBytes);
        if (result.Succeeded && result.Text.Length == 0)
            Log.Info($"ads config: the answer from {URL} is empty; the defaults apply");
        if (result.Succeeded)
            return result.Text;
        Log.Warning($"ads config: the download from {URL} failed: {result.Failure}; the defaults apply");
        return string.Empty;
    }

    /// <summary>Applies a downloaded text: empty means every property absent; unreadable means no change.</summary>
    public void Apply(string text)
    {
        ServerDataAds data;
        if (string.IsNullOrEmpty(text))
        {
            data = new ServerDataAds();
        }
        else
        {
            try
            {
                data = ServerDataAds.Read(text);
            }
            catch (FormatException ex)
            {
                Log.Warning($"ads config: the document from {URL} is not readable: {ex.Message}; the switches stay as they were");
                return;
            }
            Log.Info($"ads config: applied the document from {URL}");
        }
        Write(data);
    }

    private void Write(ServerDataAds d)
    {
        var m = MData;
        m.isTesting = IsTestingCheckSetFromServer(d.isTesting);
        m.FirstPriorityInterstitial = PrioritySetFromServer(d.FirstPriorityInterstitial, 1);
        m.SecondPriorityInterstitial = PrioritySetFromServer(d.SecondPriorityInterstitial, 2);
        m.ThirdPriorityInterstitial = PrioritySetFromServer(d.ThirdPriorityInterstitial, 3);
        m.FourthPriorityInterstitial = PrioritySetFromServer(d.FourthPriorityInterstitial, 0);
        m.FirstPriorityBanner = BannerPrioritySetFromServer(d.FirstPriorityBanner, 1);
        m.SecondPriorityBanner = BannerPrioritySetFromServer(d.SecondPriorityBanner, 0);
        m.FirstPriorityRewarded = PrioritySetFromServer(d.FirstPriorityRewarded, 1);
        m.SecondPriorityRewarded = PrioritySetFromServer(d.SecondPriorityRewarded, 2);
        m.ThirdPriorityRewarded = PrioritySetFromServer(d.ThirdPriorityRewarded, 3);
        m.FourthPriorityRewarded = PrioritySetFromServer(d.FourthPriorityRewarded, 0);
        m.PlayButtonInterstitial = ChecksSetFromServer(d.PlayButtonInterstitial);
        m.LevelButtonInterstitial = ChecksSetFromServer(d.LevelButtonInterstitial);
        m.PauseButtonInterstitial = ChecksSetFromServer(d.PauseButtonInterstitial);
        m.LevelCompleteInterstitial = ChecksSetFromServer(d.LevelCompleteInterstitial);
        m.LevelFailInterstitial = ChecksSetFromServer(d.LevelFailInterstitial);
        m.MenuButtonInterstitial = ChecksSetFromServer(d.MainMenuInterstitial);
        m.RewardedVideo = ChecksSetFromServer(d.Rewarded);
        m.GamePlayBanner = ChecksSetFromServer(d.GamePlayBanner);
        m.OtherBanner = ChecksSetFromServer(d.OtherBanner);
        m.FirstLoadingSceneBB = ChecksSetFromServer(d.FirstLoadingSceneBB);
        m.MainMenuSceneBB = ChecksSetFromServer(d.MainMenuSceneBB);
        m.OtherSceneBB = ChecksSetFromServer(d.OtherSceneBB);
        m.LoadingSceneBB = ChecksSetFromServer(d.LoadingSceneBB);
        m.PausePanelBB = ChecksSetFromServer(d.PausePanelBB);
        m.LevelCompletePanelBB = ChecksSetFromServer(d.LevelCompletePanelBB);
        m.LevelFailPanelBB = ChecksSetFromServer(d.LevelFailPanelBB);
    }

    /// <summary>The network rule: the second network's token 0, "High" 1, "Med" 2, "Low" 3, anything else the field's default.</summary>
    public int PrioritySetFromServer(string? value, int fallback) => value switch
    {
        null => fallback,
        "High" => 1,
        "Med" => 2,
        "Low" => 3,
        _ => value == SecondNetworkToken ? 0 : fallback,
    };

    /// <summary>The banner rule: the second network's token 0, "Admob" 1, anything else the default.</summary>
    public int BannerPrioritySetFromServer(string? value, int fallback) => value switch
    {
        null => fallback,
        "Admob" => 1,
        _ => value == SecondNetworkToken ? 0 : fallback,
    };

    /// <summary>The testing rule: only "true" turns testing on.</summary>
    public static bool IsTestingCheckSetFromServer(string? value) => value == "true";

    /// <summary>The switch rule: only "false" turns a placement off.</summary>
    public static bool ChecksSetFromServer(string? value) => value != "false";

    /// <summary>The remote configuration document: every value a string; an absent key reads as null.</summary>
    public sealed class ServerDataAds
    {
        /// <summary>Nesting deeper than this is refused rather than walked.</summary>
        public const int MaxDepth = 8;

        public string? isTesting { get; set; }
        public string? FirstPriorityInterstitial { get; set; }
        public string? SecondPriorityInterstitial { get; set; }
        public string? ThirdPriorityInterstitial { get; set; }
        public string? FourthPriorityInterstitial { get; set; }
        public string? FirstPriorityBanner { get; set; }
        public string? SecondPriorityBanner { get; set; }
        public string? FirstPriorityRewarded { get; set; }
        public string? SecondPriorityRewarded { get; set; }
        public string? ThirdPriorityRewarded { get; set; }
        public string? FourthPriorityRewarded { get; set; }
        public string? PlayButtonInterstitial { get; set; }
        public string? LevelButtonInterstitial { get; set; }
        public string? PauseButtonInterstitial { get; set; }
        public string? LevelCompleteInterstitial { get; set; }
        public string? LevelFailInterstitial { get; set; }
        public string? MainMenuInterstitial { get; set; }
        public string? Rewarded { get; set; }
        public string? GamePlayBanner { get; set; }
        public string? OtherBanner { get; set; }
        public string? FirstLoadingSceneBB { get; set; }
        public string? MainMenuSceneBB { get; set; }
        public string? OtherSceneBB { get; set; }
        public string? LoadingSceneBB { get; set; }
        public string? PausePanelBB { get; set; }
        public string? LevelCompletePanelBB { get; set; }
        public string? LevelFailPanelBB { get; set; }
        public string? ExitPanelBB { get; set; }

        /// <summary>
        /// Reads a document by property name. Other keys are passed over whatever they hold; a
        /// known key must hold a string (or null, read as absent). Not JSON, not an object, a
        /// known key that holds something else, a key given twice or nesting deeper than
        /// <see cref="MaxDepth"/> fail with a <see cref="FormatException"/> that says which.
        /// </summary>
        public static ServerDataAds Read(string json)
        {
            ArgumentNullException.ThrowIfNull(json);
            var data = new ServerDataAds();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = MaxDepth });
            try
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                    throw new FormatException("it is not a JSON object");
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    if (!seen.Add(key))
                        throw new FormatException($"the key \"{key}\" is given twice");
                    reader.Read();
                    if (!data.Has(key))
                    {
                        reader.Skip();
                        continue;
                    }
                    var value = reader.TokenType switch
                    {
                        JsonTokenType.String => reader.GetString(),
                        JsonTokenType.Null => null,
                        _ => throw new FormatException($"the value of \"{key}\" is not a string"),
                    };
                    data.Set(key, value);
                }
                if (reader.Read())
                    throw new FormatException("there is more after the object");
            }
            catch (JsonException ex)
            {
                throw new FormatException($"it is not valid JSON ({FirstSentence(ex.Message)})", ex);
            }
            catch (InvalidOperationException ex)
            {
                // The reader refuses a text that holds half of a surrogate pair ("\uD800" alone).
                throw new FormatException($"a text in it is not valid Unicode ({FirstSentence(ex.Message)})", ex);
            }
            return data;
        }

        private bool Has(string key) => Slot(key, set: false, null);

        private void Set(string key, string? value) => Slot(key, set: true, value);

        private bool Slot(string key, bool set, string? value)
        {
            switch (key)
            {
                case nameof(isTesting): if (set) isTesting = value; return true;
                case nameof(FirstPriorityInterstitial): if (set) FirstPriorityInterstitial = value; return true;
                case nameof(SecondPriorityInterstitial): if (set) SecondPriorityInterstitial = value; return true;
                case nameof(ThirdPriorityInterstitial): if (set) ThirdPriorityInterstitial = value; return true;
                case nameof(FourthPriorityInterstitial): if (set) FourthPriorityInterstitial = value; return true;
                case nameof(FirstPriorityBanner): if (set) FirstPriorityBanner = value; return true;
                case nameof(SecondPriorityBanner): if (set) SecondPriorityBanner = value; return true;
                case nameof(FirstPriorityRewarded): if (set) FirstPriorityRewarded = value; return true;
                case nameof(SecondPriorityRewarded): if (set) SecondPriorityRewarded = value; return true;
                case nameof(ThirdPriorityRewarded): if (set) ThirdPriorityRewarded = value; return true;
                case nameof(FourthPriorityRewarded): if (set) FourthPriorityRewarded = value; return true;
                case nameof(PlayButtonInterstitial): if (set) PlayButtonInterstitial = value; return true;
                case nameof(LevelButtonInterstitial): if (set) LevelButtonInterstitial = value; return true;
                case nameof(PauseButtonInterstitial): if (set) PauseButtonInterstitial = value; return true;
                case nameof(LevelCompleteInterstitial): if (set) LevelCompleteInterstitial = value; return true;
                case nameof(LevelFailInterstitial): if (set) LevelFailInterstitial = value; return true;
                case nameof(MainMenuInterstitial): if (set) MainMenuInterstitial = value; return true;
                case nameof(Rewarded): if (set) Rewarded = value; return true;
                case nameof(GamePlayBanner): if (set) GamePlayBanner = value; return true;
                case nameof(OtherBanner): if (set) OtherBanner = value; return true;
                case nameof(FirstLoadingSceneBB): if (set) FirstLoadingSceneBB = value; return true;
                case nameof(MainMenuSceneBB): if (set) MainMenuSceneBB = value; return true;
                case nameof(OtherSceneBB): if (set) OtherSceneBB = value; return true;
                case nameof(LoadingSceneBB): if (set) LoadingSceneBB = value; return true;
                case nameof(PausePanelBB): if (set) PausePanelBB = value; return true;
                case nameof(LevelCompletePanelBB): if (set) LevelCompletePanelBB = value; return true;
                case nameof(LevelFailPanelBB): if (set) LevelFailPanelBB = value; return true;
                case nameof(ExitPanelBB): if (set) ExitPanelBB = value; return true;
                default: return false;
            }
        }

        private static string FirstSentence(string message)
        {
            var end = message.IndexOf(". ", StringComparison.Ordinal);
            return end < 0 ? message.TrimEnd('.') : message[..end];
        }
    }
}
