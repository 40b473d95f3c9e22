CREATE TABLE guest_devices (
    udid TEXT NOT NULL,
    day TEXT NOT NULL,
    created INTEGER NOT NULL,
    PRIMARY KEY (udid, day)
);
