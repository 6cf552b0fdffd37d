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

        /// <summary>Repairs values that a loaded record may carry as zero.</summary>
        public void Verify(float defaultRenderDpi)
        {
            if (msaa == 0) msaa = 1;
            if (renderDpi == 0f) renderDpi = defaultRenderDpi;
            firstOpenTime ??= "";
            userData ??= "";
        }

        /// <summary>The current UTC time as text, short date then long time in the device locale.</summary>
        public static string NowText() => DateTime.UtcNow.ToString("G", CultureInfo.CurrentCulture);
    }
}
