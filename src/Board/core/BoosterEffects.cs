using Models;

/// <summary>
/// What each booster and assist does to the core's board, with the draws of <see cref="BoosterPlans"/> from the
/// booster generator. A use empties its side's gauge; while the effect itself works nothing charges (its pieces
/// still score), and once it has ended the board settles as after any move, specials it lit blowing first.
/// </summary>
internal static class BoosterEffects
{
    public static void Fire(Resolver r, int seat, MatchInput input)
    {
        var s = r.State;
        var kind = input.boosterType;
        s.gauges[seat].amount = 0;
        r.TakeIndex();
        // The random-centre kinds draw their centre first, so the start event can say where the blast is aimed.
        Cell? centre = kind is BoosterType.DYNAMITE or BoosterType.SIMPLE_ROCKET
            ? BoosterPlans.RandomCentre(s.boosterRandom, BoardState.Cols, BoardState.Rows)
            : null;
        if (r.Telling) r.Emit(new BoardEvent { kind = BoardEventKind.BoosterFired, seat = seat, booster = kind, to = centre ?? input.cell ?? default });
        s.phase = BoosterState.SIMULATE;
        bool sweepFirst = false;
        bool settle = true;
        switch (kind)
        {
            case BoosterType.COLOR: Color(r); sweepFirst = true; break;
            case BoosterType.GOLDEN_WOOD: HitAll(r, BoosterPlans.GoldenWoodTargets(s.ToView(), input.cell!.Value)); break;
            case BoosterType.LASER_BOMB: HitAll(r, BoosterPlans.LaserTargets(s.ToView(), input.cell!.Value)); break;
            case BoosterType.GREEN_MONSTER: HitAll(r, BoosterPlans.GreenMonsterPatch(s.boosterRandom, s.ToView(), input.cell!.Value)); break;
            case BoosterType.DYNAMITE: HitAll(r, BoosterPlans.Area(s.ToView(), centre!.Value, BoosterPlans.Plus)); break;
            case BoosterType.SIMPLE_ROCKET: HitAll(r, BoosterPlans.Area(s.ToView(), centre!.Value, BoosterPlans.Diamond)); break;
            case BoosterType.TNT: HitAll(r, BoosterPlans.TntTargets(s.ToView())); break;
            case BoosterType.DUCK:
                for (int x = 1; x <= BoardState.Cols; x++) r.Hit(s.At(x, 1));
                break;
            case BoosterType.VIOLET_BALLOON: VioletBalloon(r); break;
            case BoosterType.DEVIL: Devil(r, input.move!); break;
            case BoosterType.OWL: Owl(r); sweepFirst = true; break;
            case BoosterType.MAGIC_HAT: MagicHat(r); settle = false; break;
        }
        s.phase = BoosterState.NONE;
        if (r.Telling) r.Emit(new BoardEvent { kind = BoardEventKind.BoosterFired, seat = seat, booster = kind, flag = true });
        if (settle) r.Settle(sweepFirst);
    }

    public static void Assist(Resolver r, int seat, MatchInput input)
    {
        var s = r.State;
        s.assistsUsed[(int)input.assistType] = true;
        if (r.Telling) r.Emit(new BoardEvent { kind = BoardEventKind.AssistUsed, seat = seat, assist = input.assistType, to = input.cell ?? default });
        if (input.assistType == FeatureType.SHUFFLE)
        {
            r.Shuffle();
            return;
        }
        s.phase = BoosterState.SIMULATE;
        r.TakeIndex();
        r.Hit(s.At(input.cell!.Value));
        s.phase = BoosterState.NONE;
        r.Settle();
    }

    static void HitAll(Resolver r, List<int> indexes)
    {
        var pieces = r.State.pieces.ToArray();
        foreach (int i in indexes) r.Hit(pieces[i]);
    }

    static void Repaint(Resolver r, CorePiece p, int colour)
    {
        p.colour = colour;
        if (r.Telling) r.Emit(new BoardEvent { kind = BoardEventKind.Repainted, piece = p.id, to = p.cell, colour = colour });
    }

    /// <summary>Six neutral pieces take one neutral colour: the colour is drawn first, then the six.</summary>
    static void Color(Resolver r)
    {
        var s = r.State;
        int colour = BoosterPlans.ColorDrawColour(s.boosterRandom);
        var pieces = s.pieces.ToArray();
        var candidates = BoosterPlans.ColorCandidates(s.ToView());
        foreach (int index in BoosterPlans.ColorChoose(s.boosterRandom, candidates.Count))
            Repaint(r, pieces[candidates[index]], colour);
    }

    static void VioletBalloon(Resolver r)
    {
        var s = r.State;
        var collected = new List<CorePiece>();
        foreach (var cell in BoosterPlans.VioletBalloonRun(BoosterPlans.VioletBalloonStarts(s.ToView())))
        {
            var p = s.At(cell);
            if (p == null) continue;
            Repaint(r, p, (int)PieceType.PIECE_3);
            collected.Add(p);
        }
        foreach (var p in collected) r.Hit(p);
    }

    /// <summary>The dragged swap is made (and never undone); the match it forms is bitten along whole lines.</summary>
    static void Devil(Resolver r, Move move)
    {
        var s = r.State;
        var p1 = s.At(move.peiceCell)!;
        var p2 = s.At(move.targetCell)!;
        s.Exchange(p1, p2);
        if (r.Telling) r.Emit(new BoardEvent { kind = BoardEventKind.Swapped, piece = p1.id, other = p2.id, from = move.peiceCell, to = move.targetCell, seat = s.mover });
        var matched = new OrderedSet<Cell>();
        var rule = new Match();
        TrialResult.Accumulate(r.Check(p1), matched, ref rule);
        TrialResult.Accumulate(r.Check(p2), matched, ref rule);
        if (matched.Count == 0) return;
        var bite = BoosterPlans.DevilBlastCells(matched.ToList(), rule.name);
        var targets = new List<CorePiece>();
        foreach (var c in bite)
            if (s.At(c) is { } p) targets.Add(p);
        foreach (var p in targets) r.Hit(p);
    }

    /// <summary>The owl's planned swaps, made in turn; the board then finds the matches.</summary>
    static void Owl(Resolver r)
    {
        var s = r.State;
        var plan = OwlPlan.Make(s.boosterRandom, s.ToGrid(), BoardCore.Rules);
        foreach (var swap in plan.swaps)
        {
            var a = s.At(swap.move.peiceCell);
            var b = s.At(swap.move.targetCell);
            if (a == null || b == null) continue;
            s.Exchange(a, b);
            if (r.Telling) r.Emit(new BoardEvent { kind = BoardEventKind.Swapped, piece = a.id, other = b.id, from = swap.move.peiceCell, to = swap.move.targetCell, seat = s.mover });
        }
    }

    /// <summary>Three plain pieces become specials of their colour — a four (its direction drawn), a five and an L —
    /// which stay the mover's for this turn only.</summary>
    static void MagicHat(Resolver r)
    {
        var s = r.State;
        var pieces = s.pieces.ToArray();
        var targets = BoosterPlans.MagicHatTargets(s.boosterRandom, s.ToView()).ConvertAll(i => pieces[i]);
        int four = BoosterPlans.MagicHatFourKind(s.boosterRandom);
        var kinds = new[] { four == 0 ? DynamiteType.FOUR_PIECE_HORIZONTAL : DynamiteType.FOUR_PIECE_VERTICAL, DynamiteType.FIVE_PIECE, DynamiteType.FIVE_PIECE_LIKE_L };
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            var cell = target.cell;
            r.Lift(target);
            var special = s.Add(cell, target.colour, kinds[i]);
            s.hatSpecials.Add(special.id);
            if (r.Telling) r.Emit(new BoardEvent { kind = BoardEventKind.SpecialMade, piece = special.id, other = target.id, to = cell, from = cell, colour = special.colour, special = kinds[i] });
        }
    }
}
