/*
 * Groups two texts, empty by default, that PlatformServiceSettings carries as its nintendoSwitch
 * section.
 */
namespace Tarnwick;

[Serializable]
public class PlatformServiceSettingsNintendoSwitch
{
    public string LeaderbardCategoryType = "";
    public string NPLNTenantId = "";
}
