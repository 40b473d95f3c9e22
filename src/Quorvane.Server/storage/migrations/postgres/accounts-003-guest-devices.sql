CREATE TABLE guest_devices (
    udid TEXT NOT NULL,
    day TEXT NOT NULL,
    created BIGINT NOT NULL,
    PRIMARY KEY (udid, day)
);
