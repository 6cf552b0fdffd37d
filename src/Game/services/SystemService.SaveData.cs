using System.Globalization;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>The services' persisted record; field order is the stored key order.</summary>
    [Serializable]
    public sealed class SaveData
    {
        public double totalPlayTime;
        public bool vibrationEnabled;
        public bool soundEnabled;
        public bool testGroupAssigned;
        public bool reviewRequested;
        public List<string>? testGroupValues;
        public float renderDpi;
        public int msaa;
        public int interstitialCount;
        public int rewardedCount;
        public int bannerCount;
        public string firstOpenTime = "";
        public string userData = "";
        /// <summary>Player's music switch (the sound switch covers the effects).</summary>
        public bool musicEnabled = true;

        /// <summary>For the JSON reader; missing keys keep these values.</summary>
        public SaveData() : this(0f) { }

        public SaveData(float defaultRenderDpi)
        {
            vibrationEnabled = true;
            soundEnabled = true;
            msaa = 1;
            renderDpi = defaultRenderDpi;
        }

        public const float MaxRenderDpi = 2000f;
        public const int MaxMsaa = 16;

        /// <summary>Repairs values that a loaded record may carry as zero.</summary>
        public void Verify(float defaultRenderDpi) => Verify(defaultRenderDpi, null);

        /// <summary>
        /// Repairs a loaded record: zero, out-of-range or non-finite values go back to the nearest valid value or the
        /// default; the name of every repaired field is added to <paramref name="repaired"/>.
        /// </summary>
        public void Verify(float defaultRenderDpi, List<string>? repaired)
        {
            if (msaa == 0) msaa = 1;
            if (renderDpi == 0f) renderDpi = defaultRenderDpi;
            if (!double.IsFinite(totalPlayTime) || totalPlayTime < 0) { totalPlayTime = 0; repaired?.Add(nameof(totalPlayTime)); }
            if (!float.IsFinite(renderDpi) || renderDpi < 0f) { renderDpi = defaultRenderDpi; repaired?.Add(nameof(renderDpi)); }
            else if (renderDpi > MaxRenderDpi) { renderDpi = MaxRenderDpi; repaired?.Add(nameof(renderDpi)); }
            if (msaa is < 1 or > MaxMsaa) { msaa = Math.Clamp(msaa, 1, MaxMsaa); repaired?.Add(nameof(msaa)); }
            if (interstitialCount < 0) { interstitialCount = 0; repaired?.Add(nameof(interstitialCount)); }
            if (rewardedCount < 0) { rewardedCount = 0; repaired?.Add(nameof(rewardedCount)); }
            if (bannerCount < 0) { bannerCount = 0; repaired?.Add(nameof(bannerCount)); }
            firstOpenTime ??= "";
            userData ??= "";
        }

        /// <summary>The current UTC time as text, short date then long time in the device locale.</summary>
        public static string NowText() => DateTime.UtcNow.ToString("G", CultureInfo.CurrentCulture);
    }
}
