/*
 * Moves the player record between User's data and the HUD's fields, and shows the first-use
 * notice. GetData fills the fields and the roster's levels and must run before the main view is
 * drawn; SaveData writes the fields back and stores them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace DiceSiege;

// Reading and saving the player record, and the first-use notice with its links.
public partial class GameView
{
    // ---- the player record ----

    public void GetData()
    {
        var d = User.Instance.Data;
        var roster = RoleInfo.Instance;
        stageId = d.level;
        currentStageId = d.currentStageId;
        CavalryLv = d.CavalryLv;
        // The roster gets the same levels, because upgrades and price lookups start from its copy.
        roster.CavalryNumberLv = CavalryLv;
        ArcherLv = d.ArcherLv;
        roster.ArcherNumberLv = ArcherLv;
        SwordsmanLv = d.SwordsmanLv;
        roster.SworsmanNumberLv = SwordsmanLv;
        cdLv = d.CdLv;
        roster.CdLv = cdLv;
        myName = d.myName;
        gold = d.gold;
    }

    /// <summary>
    /// Called before GetData, this would overwrite the record with the fields' initial zeros.
    /// </summary>
    public void SaveData()
    {
        var d = User.Instance.Data;
        d.level = stageId;
        d.currentStageId = currentStageId;
        d.CavalryLv = CavalryLv;
        d.ArcherLv = ArcherLv;
        d.SwordsmanLv = SwordsmanLv;
        d.myName = myName;
        d.gold = gold;
        d.CdLv = cdLv;
        User.Instance.save();
    }

    // ---- first use ----

    public void FristUse()
    {
        var g = Globals.Instance;
        if (Prefs.HasKey(PreferenceKeys.KV_ios))
        {
            g.IsFristIos = Prefs.GetInt(PreferenceKeys.KV_ios);
            // A missing key or a stored 0 shows the notice; any other value skips it.
            if (g.IsFristIos != 0) return;
        }
        NoticeObj.SetActive(true);
        g.IsFristIos = 1;
        // Stored as the notice opens, not when it is closed, so the next start skips it.
        Prefs.SetInt(PreferenceKeys.KV_ios, 1);
        Prefs.Save();
    }

    public void OpenLinkPrivacyPolicy() => OpenLink(PrivacyPolicyUrl);

    public void OpenLinkTerms() => OpenLink(TermsOfServiceUrl);

    public void CloseNoticeView() => NoticeObj.SetActive(false);
}
