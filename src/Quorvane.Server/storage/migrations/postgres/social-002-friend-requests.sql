CREATE TABLE friend_requests (
    from_id BIGINT NOT NULL REFERENCES players(id),
    to_id BIGINT NOT NULL REFERENCES players(id),
    created_at TEXT NOT NULL,
    PRIMARY KEY (from_id, to_id),
    CHECK (from_id <> to_id)
);
CREATE INDEX ix_friend_requests_to ON friend_requests(to_id, from_id);
