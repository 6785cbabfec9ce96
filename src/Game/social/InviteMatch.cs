/*
 * Shows one match invitation and sends the player's answer. Set must run first: it stores the
 * invite, fills the label and reports "Start". Accept and Reject both end in Answer, which hides
 * the banner, sends that stored invite back under the chosen event name and reports the outcome.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views.Social
{
    /// <summary>The banner of a match invitation from a friend: who invites, accept and reject.</summary>
    public class InviteMatch : Component
    {
        public Models.InviteMatch _inviteMatch;
        public UILabel _nameLabel;

        /// <summary>The connection; the scene's event connection unless set.</summary>
        public MatchSocketManager socket;

        MatchSocketManager Socket => socket ??= MatchSocketManager.Instance;

        public Models.InviteMatch InviteMatchModel => _inviteMatch;

        public void Set(Models.InviteMatch invite)
        {
            _inviteMatch = invite;
            _nameLabel.text = Localization.Format("invite_match", invite.userName ?? "");
            Report("Start");
        }

        public void Accept() => Answer("invite-match-accept", "Accept");

        public void Reject() => Answer("invite-match-reject", "Reject");

        /// <summary>
        /// Hiding comes before the null check, so a press on a banner that was never set still
        /// closes it but sends and reports nothing.
        /// </summary>
        void Answer(string eventName, string state)
        {
            gameObject.SetActive(false);
            if (_inviteMatch == null) return;
            Socket?.Send(eventName, _inviteMatch);
            Report(state);
        }

        /// <summary>
        /// Reads _inviteMatch unguarded, so callers must have one stored. The two ids are joined
        /// with no separator: 12 and 7 give "127".
        /// </summary>
        void Report(string state) => AnalyticManager.Report("InviteMatch", new[] { "Users", "State" },
            new[] { _inviteMatch.originId.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                    _inviteMatch.invitedId.ToString(System.Globalization.CultureInfo.InvariantCulture), state });
    }
}
