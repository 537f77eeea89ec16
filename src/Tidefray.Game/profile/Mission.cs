using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Profile;

/// <summary>The mission banner shown at a stage start: the four missions, then it slides out and hides.</summary>
public class Mission : Behaviour
{
    public GameObject[] missionGameobject = new GameObject[4];

    protected override void OnEnable() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        var store = ReadWriteTextMission.THIS;
        var lm = LevelManager.THIS;
        for (int k = 1; k <= 4 && k <= missionGameobject.Length; k++)
        {
            var slot = missionGameobject[k - 1];
            if (slot == null || store == null) continue;
            // Inactive ones included: while this panel is being shown, its children may not count as shown yet.
            var image = slot.GetComponent<Image>() ?? slot.GetComponentInChildren<Image>(includeInactive: true);
            var text = slot.GetComponentInChildren<Text>(includeInactive: true);
            int code = store.orderMissions[k - 1];
            if (text != null) text.Content = store.infomationMission[k - 1] ?? "";
            bool done = store.isCompleteMissions[k - 1] != 0;
            var table = done ? lm?.missionsComPlete : lm?.missions;
            if (image != null && table is not null && code >= 0 && code < table.Length) image.Sprite = table[code];
            if (done && text != null) text.Color = new Color(0f, 1f, 0f, 1f);
        }
        yield return new WaitForSeconds(3f);
        GetComponent<Animator>()?.SetTrigger("Out");
        yield return new WaitForSeconds(2f);
        GameObject.SetActive(false);
    }
}
