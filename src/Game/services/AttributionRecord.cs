using System.Globalization;
using System.Text;
using Engine.Platform.Attribution;

namespace Tamvo.HyperCasual;

/// <summary>Where the install came from, as the attribution service reported it.</summary>
public class AttributionRecord
{
    public string? AdId, Network, AdGroup, Campaign, Creative, ClickLabel, TrackerName, TrackerToken, CostType;
    public double? CostAmount;
    public string? CostCurrency;

    /// <summary>Copies the eleven fields of the service's report.</summary>
    public void CopyFrom(AttributionData d)
    {
        AdId = d.AdId;
        Network = d.Network;
        AdGroup = d.AdGroup;
        Campaign = d.Campaign;
        Creative = d.Creative;
        ClickLabel = d.ClickLabel;
        TrackerName = d.TrackerName;
        TrackerToken = d.TrackerToken;
        CostType = d.CostType;
        CostAmount = d.CostAmount;
        CostCurrency = d.CostCurrency;
    }

    public override string ToString()
    {
        var sb = new StringBuilder("[AttributeionInfo]\n");
        Line(sb, "AdId", Redacted(AdId));
        Line(sb, "Network", Network);
        Line(sb, "AdGroup", AdGroup);
        Line(sb, "Campaign", Campaign);
        Line(sb, "Creative", Creative);
        Line(sb, "ClickLabel", ClickLabel);
        Line(sb, "TrackerName", TrackerName);
        Line(sb, "TrackerToken", TrackerToken);
        Line(sb, "CostType", CostType);
        Line(sb, "CostAmount", (CostAmount ?? 0).ToString(CultureInfo.InvariantCulture));
        Line(sb, "CostCurrency", CostCurrency);
        return sb.ToString();
    }

    /// <summary>The log written when the attribution changes: a header, then the fields in alphabetical order.</summary>
    public string ChangeLog(string header) =>
        header + "\n"
        + "AdGroup: " + AdGroup + "\n"
        + "AdId: " + Redacted(AdId) + "\n"
        + "Campaign: " + Campaign + "\n"
        + "ClickLabel: " + ClickLabel + "\n"
        + "CostAmount: " + (CostAmount?.ToString(CultureInfo.InvariantCulture) ?? "") + "\n"
        + "CostCurrency: " + CostCurrency + "\n"
        + "CostType: " + CostType + "\n"
        + "Creative: " + Creative + "\n"
        + "Network: " + Network + "\n"
        + "TrackerName: " + TrackerName + "\n"
        + "TrackerToken: " + TrackerToken;

    // the device's advertising id identifies the player: logs only say whether there is one
    static string Redacted(string? id) => string.IsNullOrEmpty(id) ? "" : "(set)";

    static void Line(StringBuilder sb, string name, string? value) => sb.Append('\t').Append(name).Append(": ").Append(value).Append('\n');
}
