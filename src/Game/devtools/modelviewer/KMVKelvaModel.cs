using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;

namespace Kelva.Game.DevTools.ModelViewer;

/// <summary>
/// The model viewer's figure: a head model and a body model under their anchors in the model root, placed by the
/// body's part row as a battle figure places them (the head on the body's head socket, or on its second socket for a
/// mixed pair, the body on its own anchor, both turned for a mirrored row, the head scaled by the two rows' ratio).
/// </summary>
public class KMVKelvaModel : Behaviour
{
    /// <summary>The centre of a part picture, where an anchor of the rows means "no offset".</summary>
    public const float PictureCentre = 512f;
    /// <summary>From part-picture texels to the model's units: a 1.024-unit quad spans 1024 texels at 0.02 scale.</summary>
    public const float TexelToModel = 0.00001f * 2f;
    public const float HeadModelScale = 0.02f;
    public const int MirroredDirection = 2;

    public GameObject? model;
    public Transform? headPos;
    public Transform? bodyPos;
    public KelvaParts? kelvaHead;
    public KelvaBody? kelvaBody;
    public bool loadingHead;
    public bool loadingBody;
    public int headId;
    public int bodyId;

    public Vector3 headPosition => (headPos?.localPosition ?? Vector3.Zero) * 100f;
    public Vector3 bodyPosition => (bodyPos?.localPosition ?? Vector3.Zero) * 100f;
    public float headScale => kelvaHead ? kelvaHead!.transform.localScale.X * 50f : 1f;
    public bool isLoading => loadingHead || loadingBody;

    public void LoadHead(int id, Action<bool>? callback = null)
    {
        loadingHead = true;
        DestroyHead();
        headId = id;
        TestUtil.LoadKelvaHead(id, head =>
        {
            if (this == null) return;
            if (head is not null)
            {
                kelvaHead = head;
                Attach(head, headPos);
            }
            loadingHead = false;
            callback?.Invoke(head is not null);
        });
    }

    public void LoadBody(int id, Action<bool>? callback = null)
    {
        loadingBody = true;
        DestroyBody();
        bodyId = id;
        TestUtil.LoadKelvaBody(id, body =>
        {
            if (this == null) return;
            if (body is not null)
            {
                kelvaBody = body;
                Attach(body, bodyPos);
            }
            loadingBody = false;
            callback?.Invoke(body is not null);
        });
    }

    /// <summary>Hangs a loaded model under its anchor as it came (its own placement kept) and places the figure.</summary>
    private void Attach(KelvaParts part, Transform? anchor)
    {
        part.gameObject.SetActive(true);
        part.transform.SetParent(anchor, false);
        Calculate();
    }

    public void DestroyHead()
    {
        if (!kelvaHead) return;
        Destroy(kelvaHead!.gameObject);
        kelvaHead = null;
        headId = 0;
    }

    public void DestroyBody()
    {
        if (!kelvaBody) return;
        Destroy(kelvaBody!.gameObject);
        kelvaBody = null;
        bodyId = 0;
    }

    public void DisplayHead(bool flag)
    {
        if (kelvaHead) kelvaHead!.gameObject.SetActive(flag);
    }

    public void DisplayBody(bool flag)
    {
        if (kelvaBody) kelvaBody!.gameObject.SetActive(flag);
    }

    public void Calculate()
    {
        var head = ChampionDB.GetParts(headId);
        var body = ChampionDB.GetParts(bodyId);
        // without the body's row both anchors stay at the picture's centre and nothing turns
        var headAnchor = body is null ? Vector3.Zero : new Vector3(body.head_x, body.head_y, 0);
        var bodyAnchor = body is null ? Vector3.Zero : new Vector3(body.body_x, body.body_y, 0);
        var bodyDirection = body?.direction ?? 0;
        var headDirection = head?.direction ?? 0;
        if (body is not null && headId != bodyId && body.head_x2 != 0 && body.head_y2 != 0)
            headAnchor = new Vector3(body.head_x2, body.head_y2, 0);

        var centre = new Vector3(PictureCentre, PictureCentre, 0);
        var p = (centre - headAnchor) * TexelToModel;
        var q = (bodyAnchor - centre) * TexelToModel;
        if (headPos is not null) headPos.localPosition = new Vector3(bodyDirection == MirroredDirection ? -p.X : p.X, p.Y, p.Z);
        if (bodyPos is not null) bodyPos.localPosition = new Vector3(q.X, 0, q.Y);
        if (kelvaHead) kelvaHead!.transform.localRotation = Facing(headDirection);
        if (kelvaBody) kelvaBody!.transform.localRotation = Facing(bodyDirection, bodyId == ChampionDB.BossChampionId);
        if (kelvaHead)
        {
            var r = (body?.scale ?? 1f) / (head?.scale ?? 1f);
            if (!float.IsFinite(r))
            {
                Debug.LogWarning("KMVKelvaModel.Calculate() : head " + headId + " on body " + bodyId + " has no scale ratio (a row's scale is 0); 1 is used");
                r = 1f;
            }
            kelvaHead!.transform.localScale = new Vector3(r, r, 1f) * HeadModelScale;
        }
    }

    /// <summary>A part's turn under its anchor. The event boss is one whole model whose pictures are not laid half
    /// round as the parts' are (in the battle it stands on the figure itself, not under "body_pos"), so under the
    /// turned anchors' frame it is turned back, to show its front as it does in the battle.</summary>
    private static Quaternion Facing(int direction, bool wholeModel = false) =>
        Rotations.Euler(0f, (direction == MirroredDirection ? 180f : 0f) + (wholeModel ? 180f : 0f), 0f);

    public void ReverseModel(bool reverse)
    {
        if (model is not null) model.transform.localEulerAngles = new Vector3(-90f, reverse ? 180f : 0f, 0f);
    }
}
