using System.Collections;
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// One use's events as its playback walks them. Every event goes to the board's <see cref="IBoardEventView.PlayPlain"/>
/// exactly once, so the view ends as the core does whatever the effect draws around it: the playback hands each
/// event over when its effect reaches it, and <see cref="Rest"/> hands over, in order, whatever it did not name.
/// Pieces without a view are simply not decorated.
/// </summary>
public sealed class UseScript
{
    readonly IReadOnlyList<BoardEvent> _use;
    readonly IBoardEventView _board;
    readonly Component _host;
    readonly bool[] _played;

    /// <param name="host">Runs the events played together (the board itself when it is a component and no live host
    /// is given); without either they are played one by one.</param>
    public UseScript(IReadOnlyList<BoardEvent> use, IBoardEventView board, Component host)
    {
        _use = use ?? Array.Empty<BoardEvent>();
        _board = board;
        _host = host != null && host.isActiveAndEnabled ? host : board as Component;
        _played = new bool[_use.Count];
    }

    /// <summary>The use's start: the chosen cell, or where a random blast is aimed.</summary>
    public BoardEvent Start => _use.Count > 0 && _use[0].kind is BoardEventKind.BoosterFired or BoardEventKind.AssistUsed ? _use[0] : null;

    public Cell Aim => Start?.to ?? default;

    public List<BoardEvent> Of(params BoardEventKind[] kinds)
    {
        var list = new List<BoardEvent>();
        foreach (var e in _use)
            if (Array.IndexOf(kinds, e.kind) >= 0) list.Add(e);
        return list;
    }

    /// <summary>The pieces the use hits: plain ones destroyed, specials lit (they blow in the cascade after).</summary>
    public List<BoardEvent> Hits => Of(BoardEventKind.Destroyed, BoardEventKind.FuseLit);

    public Element ViewOf(BoardEvent e) => e != null ? ViewOf(e.piece) : null;

    public Element ViewOf(int pieceId) => pieceId >= 0 ? _board.ViewOf(pieceId) : null;

    public Vector3 WorldOf(Cell c) => _board.WorldOf(c);

    /// <summary>Where a piece is drawn now: its view, or its cell when it has none.</summary>
    public Vector3 PositionOf(BoardEvent e)
    {
        var view = ViewOf(e);
        return view != null && RuntimeObject.IsAlive(view.gameObject) ? view.transform.position : WorldOf(e.to);
    }

    /// <summary>The start event, handed to the board first.</summary>
    public IEnumerator Begin()
    {
        if (Start != null) yield return Play(Start);
    }

    public IEnumerator Play(BoardEvent e)
    {
        int i = IndexOf(e);
        if (i < 0 || _played[i]) yield break;
        _played[i] = true;
        yield return _board.PlayPlain(e);
    }

    /// <summary>Hands several events over at once and waits for all of them.</summary>
    public IEnumerator PlayTogether(IEnumerable<BoardEvent> events)
    {
        var routines = new List<Routine>();
        foreach (var e in events)
        {
            if (_host != null && _host.isActiveAndEnabled) routines.Add(_host.StartRoutine(Play(e)));
            else yield return Play(e);
        }
        foreach (var r in routines) yield return r;
    }

    /// <summary>Every event not handed over yet, in the core's order.</summary>
    public IEnumerator Rest()
    {
        for (int i = 0; i < _use.Count; i++)
            if (!_played[i]) yield return Play(_use[i]);
    }

    int IndexOf(BoardEvent e)
    {
        for (int i = 0; i < _use.Count; i++)
            if (ReferenceEquals(_use[i], e)) return i;
        return -1;
    }
}
