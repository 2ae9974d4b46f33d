/*
 * Plays a whole quiz game without people and returns the game's clock at the end. Play ticks the
 * game in steps of 1/30 s and now and then makes one move that suits the current phase; phases
 * without a case pass by ticking alone. One seed feeds both the players and the game, so a run can
 * be repeated.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Bench;

/// <summary>Simple seeded players for the whole-game benchmark: they choose, buzz, bid, strike, bet and answer
/// at once, right about half of the time.</summary>
internal static class QuizBenchPlayers
{
    public static float Play(QuizPack pack, int[] seats, int seed)
    {
        var random = new Random(seed);
        var game = new QuizGame(pack, null, seats, null, seed);
        game.Start(-1);
        while (game.Phase != QuizPhase.Finished)
        {
            game.Tick(1f / 30f);
            // A move is tried on about one tick in twenty, roughly every 0.67 s of game time.
            if (random.Next(20) != 0) continue;
            int someone = seats[random.Next(seats.Length)];
            string answer = random.Next(2) == 0 ? game.Question?.Answer ?? "" : "нет";
            switch (game.Phase)
            {
                case QuizPhase.ChoosingQuestion:
                    var themes = game.Round!.Themes!;
                    // Each unplayed question has one chance in four, so a pass may choose none and
                    // a later tick tries again.
                    for (int t = 0; t < themes.Count; t++)
                    for (int q = 0; q < themes[t].Questions!.Count; q++)
                        if (!game.IsPlayed(t, q) && random.Next(4) == 0) game.ChooseQuestion(game.ChooserId, t, q);
                    break;
                case QuizPhase.CatTransfer:
                    game.GiveCat(game.ChooserId, someone);
                    break;
                case QuizPhase.Auction:
                    if (!game.AllIn(game.AuctionTurnId)) game.Pass(game.AuctionTurnId);
                    break;
                case QuizPhase.Buzzing:
                    game.Buzz(someone);
                    break;
                case QuizPhase.Answering:
                    game.SubmitAnswer(game.AnswererId, answer);
                    break;
                case QuizPhase.FinalThemeRemoval:
                    game.RemoveFinalTheme(game.FinalTurnId, game.FinalThemesLeft[0]);
                    break;
                case QuizPhase.FinalBetting:
                    // Half the score, but at least 1: a score of 500 bets 250, while 1, 0 or a
                    // negative score bets 1.
                    game.FinalBet(someone, Math.Max(1, game.Score(someone) / 2));
                    break;
                case QuizPhase.FinalAnswering:
                    game.FinalAnswer(someone, answer);
                    break;
            }
        }
        return game.Clock;
    }
}
