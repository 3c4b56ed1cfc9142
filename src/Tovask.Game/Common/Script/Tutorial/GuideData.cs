/*
 * Holds one row of the guide sheet, which GuideTable builds and files into a GuideGroup by group,
 * start type and step. Init copies the columns into fields, while the scenario and the localized
 * texts are looked up from those fields each time they are read. The focus frames pick their
 * overlays by focusType and targetType.
 */
using System.Globalization;

namespace tovask.Tutorial;

/// <summary>One step of a tutorial group: who speaks, what is focused and what the player must do. Read-only after load.</summary>
public class GuideData : TableData
{
    public int group;
    public int startType;
    public int step;
    public int characterType;
    public string characterAnimation = string.Empty;
    public string waitKey = string.Empty;
    public string focusKey = string.Empty;
    public int focusType;
    public string targetKey = string.Empty;
    public int targetType;
    public FocusActionTypes focusAction;
    public FocusAnchor textAnchor;
    public bool resumeFindFocus;
    public int scenarioId;
    public TutorialWaitInputMode waitInputMode;
    public string waitInputKey = string.Empty;

    public GuideData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        startType = data.GetInt("startType");
        step = data.GetInt("step");
        characterType = data.GetInt("characterType");
        characterAnimation = data.GetString("characterAnimation");
        waitKey = data.GetString("waitKey");
        focusKey = data.GetString("focusKey");
        focusType = data.GetInt("focusType");
        targetKey = data.GetString("targetKey");
        targetType = data.GetInt("targetType");
        // The enum casts check no range: a 9 here becomes a FocusActionTypes value without a name,
        // and no exception is thrown.
        focusAction = (FocusActionTypes)data.GetInt("action");
        textAnchor = (FocusAnchor)data.GetInt("textAnchor");
        resumeFindFocus = data.GetBoolean("resumeFindFocus");
        scenarioId = data.GetInt("scenarioId");
        waitInputMode = (TutorialWaitInputMode)data.GetInt("waitInputMode");
        waitInputKey = data.GetString("waitInputKey");
    }

    /// <summary>
    /// Ids start at 1; zero or less means the step has no scenario and skips the table lookup.
    /// </summary>
    public TutorialScenarioData? Scenario => scenarioId < 1 ? null : TableBootstrap.TutorialScenario.Get(scenarioId);

    /// <summary>
    /// The row id is the localization key, so id 12 asks for "12".
    /// </summary>
    public string Text => GetLoc("tutorial", id.ToString(CultureInfo.InvariantCulture), false);

    /// <summary>
    /// A characterType of 3 asks for "Tutorial_Cha_3".
    /// </summary>
    public string characterName => GetLoc("tutorial", string.Format(CultureInfo.InvariantCulture, "Tutorial_Cha_{0}", characterType));
}
