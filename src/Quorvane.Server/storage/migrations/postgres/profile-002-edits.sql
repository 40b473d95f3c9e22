CREATE TABLE profile_edits (
    player_id BIGINT PRIMARY KEY REFERENCES players(id),
    edits BIGINT NOT NULL
);
