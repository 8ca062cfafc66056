using Kelva.Game.Core;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Scenario;

/// <summary>The story scripts: every row of the talk sheet; a script is the rows of one talk id in id order.</summary>
public class ScenarioDB : MasterDB
{
    public enum TalkCommand
    {
        Background = 1,
        DispChara = 2,
        BlackoutChara = 3,
        Talk = 4,
        FadeIn = 5,
        FadeOut = 6,
        Wait = 7,
        InSceneFadeOut = 8,
        DispCharaBoss = 9,
        StartSelect = 11,
        AddSelect = 12,
        EndSelect = 13,
        PlayBGM = 21,
        StopBGM = 22,
        PlaySE = 23,
        PlaySEWaitEnd = 24,
        Phaseshift = 51,
        CombineChampion = 52,
        DeadChara = 53,
        AppearChalice = 54,
        Distortion = 55,
        Attack = 56,
        End = 99,
    }

#pragma warning disable CS0649 // filled by the sheet import
    public class Talk : Data
    {
        private int m_id;
        private int m_talk_id;
        private int m_command;
        private int m_param1;
        private int m_param2;
        private string m_param3 = "";
        private string m_param4 = "";
        public int id => m_id;
        public int talk_id => m_talk_id;
        public int command => m_command;
        public int param1 => m_param1;
        public int param2 => m_param2;
        public string param3 => m_param3;
        public string param4 => m_param4;

        public Talk() { }

        /// <summary>A row made in code (tests and tools); the sheet import fills the fields itself.</summary>
        public Talk(int id, int talkId, int command, int param1 = 0, int param2 = 0, string param3 = "", string param4 = "")
        {
            m_id = id;
            m_talk_id = talkId;
            m_command = command;
            m_param1 = param1;
            m_param2 = param2;
            m_param3 = param3 ?? "";
            m_param4 = param4 ?? "";
        }
    }
#pragma warning restore CS0649

    private static readonly InstanceSlot<ScenarioDB> slot = new();

    internal List<Talk> talk = new();

    public static ScenarioDB? Instance => FindInstance(slot);

    public static IReadOnlyList<Talk> talkTable => Instance?.talk ?? [];

    /// <summary>The script of a talk id in play order; null when it has no row or the lookup failed.</summary>
    public static Talk[]? GetTalks(int talkId)
    {
        try
        {
            var rows = (Instance?.talk ?? throw new InvalidOperationException("no script table")).Where(t => t.talk_id == talkId).ToList();
            // a stable sort keeps rows that share an id in sheet order
            var sorted = rows.OrderBy(t => t.id).ToArray();
            return sorted.Length == 0 ? null : sorted;
        }
        catch (Exception)
        {
            QueryErrorAt(nameof(ScenarioDB), nameof(GetTalks), talkId);
            return null;
        }
    }
}
