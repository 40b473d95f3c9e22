CREATE TABLE reward_claims (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id INTEGER NOT NULL REFERENCES players(id),
    kind TEXT NOT NULL,
    reward_key TEXT NOT NULL,
    currency INTEGER NOT NULL,
    amount INTEGER NOT NULL,
    claimed_at TEXT NOT NULL,
    UNIQUE (player_id, kind, reward_key)
);
CREATE INDEX ix_reward_claims_player ON reward_claims(player_id, kind, claimed_at);
