/*
 * Settles who answers a special question and for what stake, then hands over to EnterReading. A
 * cat goes through CatTo, whether the chooser gave it, time ran out or one player remained. An
 * auction starts in StartAuction; each bid, all-in or pass goes through AdvanceAuction, which
 * names the next bidder or ends in AuctionWon. Both paths set AnswererId and Stake before reading
 * begins.
 */
namespace Zelvaran.Activities.Quiz;

// The two board questions that change who answers: the cat in a bag and the auction.
public sealed partial class QuizGame
{
    private readonly List<int> _auctionOrder = new();
    /// <summary>
    /// Players out of the bidding for the rest of this auction; a later bid by someone else does
    /// not bring them back.
    /// </summary>
    private readonly HashSet<int> _passed = new();

    /// <summary>
    /// It is -1 before the first auction and again once AuctionWon has closed one.
    /// </summary>
    public int AuctionTurnId { get; private set; } = -1;
    public int AuctionBid { get; private set; }
    public int AuctionLeaderId { get; private set; } = -1;

    public bool GiveCat(int playerId, int targetId)
    {
        if (Phase != QuizPhase.CatTransfer || playerId != ChooserId || !_players.Contains(targetId)) return false;
        // The chooser may keep the cat only when he is the sole player.
        if (targetId == ChooserId && _players.Count > 1) return false;
        CatTo(targetId);
        return true;
    }

    public bool Bid(int playerId, int amount)
    {
        if (Phase != QuizPhase.Auction || playerId != AuctionTurnId) return false;
        int price = Question?.Price ?? 0;
        // The first bid may equal the price, later ones must beat the leader. With price 300, a
        // bid of 400 and a score of 1000, 401 to 1000 is accepted.
        if (amount < price || amount <= AuctionBid || amount > Score(playerId)) return false;
        AuctionBid = amount;
        AuctionLeaderId = playerId;
        AdvanceAuction();
        return true;
    }

    public bool AllIn(int playerId)
    {
        if (Phase != QuizPhase.Auction || playerId != AuctionTurnId) return false;
        // A player with less than the price can still go in for the price itself: score -200 and
        // price 300 give 300. If that does not beat the current bid, the turn stays with him.
        int amount = Math.Max(Score(playerId), Question?.Price ?? 0);
        if (amount <= AuctionBid) return false;
        AuctionBid = amount;
        AuctionLeaderId = playerId;
        AdvanceAuction();
        return true;
    }

    public bool Pass(int playerId)
    {
        if (Phase != QuizPhase.Auction || playerId != AuctionTurnId) return false;
        PassTurn(playerId);
        return true;
    }

    private void CatTo(int targetId)
    {
        AnswererId = targetId;
        Stake = Question?.CatPrice ?? 0;
        EnterReading();
    }

    /// <summary>
    /// Picks evenly among the players other than the chooser by counting down the draw. With
    /// players 4, 7, 9 and chooser 7, a draw of 1 passes 4, skips 7 and lands on 9.
    /// </summary>
    private void CatTimedOut()
    {
        int others = _players.Count - (_players.Contains(ChooserId) ? 1 : 0);
        if (others <= 0)
        {
            CatTo(ChooserId);
            return;
        }
        int pick = _random.Next(others);
        foreach (int id in _players)
        {
            if (id == ChooserId) continue;
            if (pick-- == 0)
            {
                CatTo(id);
                return;
            }
        }
    }

    private void CatChooserLeft()
    {
        // The only player left has nobody to give the cat to, so he answers; otherwise the
        // transfer restarts with its full time.
        if (_players.Count == 1) CatTo(_players[0]);
        else Enter(QuizPhase.CatTransfer, Rules.CatTransferTime);
    }

    /// <summary>
    /// Bidding runs in seat order from the chooser, wrapping round: players 4, 7, 9 with chooser 7
    /// give 7, 9, 4. It needs at least one player, since the first entry takes the turn.
    /// </summary>
    private void StartAuction()
    {
        _auctionOrder.Clear();
        int start = Math.Max(0, _players.IndexOf(ChooserId));
        for (int i = 0; i < _players.Count; i++) _auctionOrder.Add(_players[(start + i) % _players.Count]);
        _passed.Clear();
        AuctionBid = 0;
        AuctionLeaderId = -1;
        AuctionTurnId = _auctionOrder[0];
        Enter(QuizPhase.Auction, Rules.AuctionTurnTime);
    }

    private void PassTurn(int playerId)
    {
        _passed.Add(playerId);
        AdvanceAuction();
    }

    private void AdvanceAuction()
    {
        int active = 0;
        int lastActive = -1;
        foreach (int id in _auctionOrder)
        {
            if (_passed.Contains(id)) continue;
            active++;
            lastActive = id;
        }

        // The auction ends when only the leader has not passed. In order 7, 9, 4, if 7 bids 400
        // and the others pass, 7 wins for 400.
        if (active == 1 && lastActive == AuctionLeaderId)
        {
            AuctionWon(AuctionLeaderId, AuctionBid);
            return;
        }
        if (active > 0)
        {
            int n = _auctionOrder.Count;
            int from = _auctionOrder.IndexOf(AuctionTurnId) + 1; // 0 when he is no longer in the order
            for (int i = 0; i < n; i++)
            {
                int id = _auctionOrder[(from + i) % n];
                // The leader is skipped so that he is never asked to outbid himself.
                if (_passed.Contains(id) || id == AuctionLeaderId) continue;
                AuctionTurnId = id;
                Enter(QuizPhase.Auction, Rules.AuctionTurnTime);
                return;
            }
            AuctionWon(AuctionLeaderId, AuctionBid);
            return;
        }
        // Everybody passed without a bid: the chooser answers for the price.
        int winner = _players.Contains(ChooserId) ? ChooserId : _auctionOrder.Count > 0 ? _auctionOrder[0] : ChooserId;
        AuctionWon(winner, Question?.Price ?? 0);
    }

    private void AuctionWon(int winnerId, int stake)
    {
        AuctionTurnId = -1;
        AnswererId = winnerId;
        Stake = stake;
        EnterReading();
    }

    private void BidderLeft(int playerId)
    {
        bool wasTurn = AuctionTurnId == playerId;
        _auctionOrder.Remove(playerId);
        _passed.Remove(playerId);
        if (AuctionLeaderId == playerId)
        {
            // The leader's bid goes with him, so bidding starts again from the price for those who
            // have not passed.
            AuctionBid = 0;
            AuctionLeaderId = -1;
        }
        if (wasTurn) AuctionTurnId = -1;

        int active = 0;
        int lastActive = -1;
        foreach (int id in _auctionOrder)
        {
            if (_passed.Contains(id)) continue;
            active++;
            lastActive = id;
        }
        // In other cases the current bidder keeps his turn, and the phase is not entered again
        // because of someone else's exit.
        if (wasTurn || active == 0 || (active == 1 && lastActive == AuctionLeaderId)) AdvanceAuction();
    }
}
