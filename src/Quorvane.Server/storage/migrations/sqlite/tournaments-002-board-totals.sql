CREATE TABLE board_totals (
    period TEXT NOT NULL,
    player_id INTEGER NOT NULL REFERENCES players(id),
    net INTEGER NOT NULL,
    tickets INTEGER NOT NULL,
    PRIMARY KEY (period, player_id)
);
CREATE INDEX ix_board_totals_rank ON board_totals(period, net DESC, player_id);
INSERT INTO board_totals (period, player_id, net, tickets)
    SELECT 'all', player_id, SUM(COALESCE(payout, 0) - stake), COUNT(*)
    FROM sportsbook_bets WHERE settled_at IS NOT NULL AND status IN (2, 3, 4) GROUP BY player_id;
INSERT INTO board_totals (period, player_id, net, tickets)
    SELECT date(settled_at, '-6 days', 'weekday 1'), player_id, SUM(COALESCE(payout, 0) - stake), COUNT(*)
    FROM sportsbook_bets WHERE settled_at IS NOT NULL AND status IN (2, 3, 4)
    GROUP BY date(settled_at, '-6 days', 'weekday 1'), player_id;
