CREATE TABLE disabled_players (
    player_id BIGINT PRIMARY KEY REFERENCES players(id),
    reason TEXT NOT NULL,
    disabled_at TEXT NOT NULL
);
