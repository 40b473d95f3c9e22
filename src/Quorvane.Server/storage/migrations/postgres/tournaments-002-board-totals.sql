CREATE TABLE board_totals (
    period TEXT NOT NULL,
    player_id BIGINT NOT NULL REFERENCES players(id),
    net BIGINT NOT NULL,
    tickets BIGINT NOT NULL,
    PRIMARY KEY (period, player_id)
);
CREATE INDEX ix_board_totals_rank ON board_totals(period, net DESC, player_id);
INSERT INTO board_totals (period, player_id, net, tickets)
    SELECT 'all', player_id, SUM(COALESCE(payout, 0) - stake), COUNT(*)
    FROM sportsbook_bets WHERE settled_at IS NOT NULL AND status IN (2, 3, 4) GROUP BY player_id;
INSERT INTO board_totals (period, player_id, net, tickets)
    SELECT to_char(date_trunc('week', CAST(settled_at AS timestamp)), 'YYYY-MM-DD'), player_id, SUM(COALESCE(payout, 0) - stake), COUNT(*)
    FROM sportsbook_bets WHERE settled_at IS NOT NULL AND status IN (2, 3, 4)
    GROUP BY 1, player_id;
